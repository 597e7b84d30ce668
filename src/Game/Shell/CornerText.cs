using System.Globalization;
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The grown-ups' words (the parents' corner and the gate) in the parent's language: a resource class with one table per
/// language, as .NET's neutral-culture resources are named ("en", "de", ...). The language is the system's UI culture
/// when the game has it (else English), unless the corner's language switch chose another (kept in the preferences
/// under <see cref="PreferenceKey"/>: 0 the system's, n the n-th of <see cref="Languages"/>). The child's side has no
/// words at all.
/// </summary>
public sealed class CornerText
{
    /// <summary>The preference of the corner's language switch (0: the system's language).</summary>
    public const string PreferenceKey = "parentsLanguage";

    /// <summary>The languages, in the switch's order.</summary>
    public static readonly IReadOnlyList<string> Languages = ["en", "de", "fr", "es", "it", "pt", "nl", "pl"];

    /// <summary>The corner's labels this class words, by their path below the corner's panel.</summary>
    public static readonly IReadOnlyList<(string Path, string Key)> PanelLabels =
    [
        ("Heading", nameof(Heading)), ("Line1", nameof(Line1)), ("Line2", nameof(Line2)), ("MusicLabel", nameof(Music)),
        ("EffectsLabel", nameof(Effects)), ("LeaveFullScreen/Label", nameof(LeaveFullScreen)), ("QuitGame/Label", nameof(Quit)),
        ("Keys", nameof(Keys)),
    ];

    /// <summary>Every language's words, in the order of <see cref="Languages"/>.</summary>
    public static readonly IReadOnlyList<CornerText> All =
    [
        new CornerText("en", "English", "For grown-ups", "Pretend play: no score, no failure, nothing to buy.", "Ads shown here are made for children.",
            "Music and ambience", "Sound effects", "Leave full screen", "Quit the game", "M mutes all sound.  F11 full screen.  F3 frame rate.",
            "Hold each number until its ring is full. A wrong number closes this.", "Grown-ups: hold {0}", "Two wrong numbers: this opens again in {0} s.",
            ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"],
            "Switch access", "off", "two switches", "one, every {0} s",
            "Play time a day", "no limit", "{0} minutes", "Language"),
        new CornerText("de", "Deutsch", "Für Erwachsene", "Rollenspiel: keine Punkte, kein Scheitern, nichts zu kaufen.", "Die Werbung hier ist für Kinder gemacht.",
            "Musik und Umgebung", "Soundeffekte", "Vollbild verlassen", "Spiel beenden", "M schaltet den Ton aus.  F11 Vollbild.  F3 Bildrate.",
            "Jede Zahl halten, bis ihr Ring voll ist. Eine falsche Zahl schließt dies.", "Erwachsene: haltet {0}", "Zwei falsche Zahlen: offen in {0} s.",
            ["Null", "Eins", "Zwei", "Drei", "Vier", "Fünf", "Sechs", "Sieben", "Acht", "Neun"],
            "Schalterzugang", "aus", "zwei Schalter", "einer, alle {0} s",
            "Spielzeit pro Tag", "unbegrenzt", "{0} Minuten", "Sprache"),
        new CornerText("fr", "français", "Pour les grands", "Jeu d'imitation : pas de score, pas d'échec, rien à acheter.", "Les publicités ici sont faites pour les enfants.",
            "Musique et ambiance", "Effets sonores", "Quitter le plein écran", "Quitter le jeu", "M coupe le son.  F11 plein écran.  F3 images/s.",
            "Maintenez chaque chiffre jusqu'à l'anneau plein. Une erreur ferme.", "Adultes : maintenez {0}", "Deux erreurs : rouvre dans {0} s.",
            ["zéro", "un", "deux", "trois", "quatre", "cinq", "six", "sept", "huit", "neuf"],
            "Accès par contacteur", "non", "deux contacteurs", "un, toutes les {0} s",
            "Temps de jeu par jour", "sans limite", "{0} minutes", "Langue"),
        new CornerText("es", "español", "Para adultos", "Juego simbólico: sin puntos, sin fracasos, nada que comprar.", "Los anuncios de aquí están hechos para niños.",
            "Música y ambiente", "Efectos de sonido", "Salir de pantalla completa", "Salir del juego", "M silencia el sonido.  F11 pantalla completa.  F3 fps.",
            "Mantened cada número hasta llenar el anillo. Un error cierra esto.", "Adultos: mantened {0}", "Dos números mal: se abre en {0} s.",
            ["cero", "uno", "dos", "tres", "cuatro", "cinco", "seis", "siete", "ocho", "nueve"],
            "Acceso por pulsador", "no", "dos pulsadores", "uno, cada {0} s",
            "Tiempo de juego al día", "sin límite", "{0} minutos", "Idioma"),
        new CornerText("it", "italiano", "Per i grandi", "Gioco di finzione: niente punti, niente sconfitte, niente da comprare.", "Le pubblicità qui sono fatte per i bambini.",
            "Musica e ambiente", "Effetti sonori", "Esci da schermo intero", "Esci dal gioco", "M toglie l'audio.  F11 schermo intero.  F3 fps.",
            "Tenete ogni numero finché l'anello è pieno. Un errore chiude.", "Adulti, tenete: {0}", "Due numeri sbagliati: si riapre tra {0} s.",
            ["zero", "uno", "due", "tre", "quattro", "cinque", "sei", "sette", "otto", "nove"],
            "Accesso con sensore", "no", "due sensori", "uno, ogni {0} s",
            "Tempo di gioco al giorno", "senza limite", "{0} minuti", "Lingua"),
        new CornerText("pt", "português", "Para adultos", "Faz de conta: sem pontos, sem fracassos, nada para comprar.", "Os anúncios aqui são feitos para crianças.",
            "Música e ambiente", "Efeitos sonoros", "Sair da tela cheia", "Sair do jogo", "M desliga o som.  F11 tela cheia.  F3 quadros/s.",
            "Segurem cada número até o anel encher. Um número errado fecha isto.", "Adultos: segurem {0}", "Dois erros: abre de novo em {0} s.",
            ["zero", "um", "dois", "três", "quatro", "cinco", "seis", "sete", "oito", "nove"],
            "Acesso por acionador", "não", "dois acionadores", "um, a cada {0} s",
            "Tempo de jogo por dia", "sem limite", "{0} minutos", "Idioma"),
        new CornerText("nl", "Nederlands", "Voor volwassenen", "Fantasiespel: geen score, geen falen, niets te kopen.", "De advertenties hier zijn gemaakt voor kinderen.",
            "Muziek en sfeer", "Geluidseffecten", "Volledig scherm verlaten", "Spel afsluiten", "M zet het geluid uit.  F11 volledig scherm.  F3 fps.",
            "Houd elk getal vast tot de ring vol is. Een verkeerd getal sluit dit.", "Volwassenen, houd: {0}", "Twee fouten: weer open over {0} s.",
            ["nul", "één", "twee", "drie", "vier", "vijf", "zes", "zeven", "acht", "negen"],
            "Schakeltoegang", "uit", "twee schakelaars", "één, elke {0} s",
            "Speeltijd per dag", "geen limiet", "{0} minuten", "Taal"),
        new CornerText("pl", "polski", "Dla dorosłych", "Zabawa w udawanie: bez punktów, bez porażek, nic do kupienia.", "Reklamy tutaj są przeznaczone dla dzieci.",
            "Muzyka i otoczenie", "Efekty dźwiękowe", "Wyjdź z pełnego ekranu", "Zakończ grę", "M wycisza dźwięk.  F11 pełny ekran.  F3 klatki/s.",
            "Trzymaj każdą liczbę do pełnego pierścienia. Błąd zamyka okno.", "Dorośli: {0}", "Dwie złe liczby: otworzy się znowu za {0} s.",
            ["zero", "jeden", "dwa", "trzy", "cztery", "pięć", "sześć", "siedem", "osiem", "dziewięć"],
            "Dostęp przełącznikiem", "wył.", "dwa przełączniki", "jeden, co {0} s",
            "Czas gry dziennie", "bez limitu", "{0} minut", "Język"),
    ];

    private readonly string[] _words;

    private CornerText(string language, string name, string heading, string line1, string line2, string music, string effects,
        string leaveFullScreen, string quit, string keys, string gateHint, string gatePrompt, string gateWait, string[] words,
        string scanTitle, string scanOff, string scanTwo, string scanOne, string playTitle, string playNoLimit, string playMinutes,
        string languageTitle)
    {
        Language = language;
        Name = name;
        Heading = heading;
        Line1 = line1;
        Line2 = line2;
        Music = music;
        Effects = effects;
        LeaveFullScreen = leaveFullScreen;
        Quit = quit;
        Keys = keys;
        GateHint = gateHint;
        GatePromptFormat = gatePrompt;
        GateWaitFormat = gateWait;
        _words = words;
        ScanTitle = scanTitle;
        ScanOff = scanOff;
        ScanTwo = scanTwo;
        ScanOneFormat = scanOne;
        PlayTitle = playTitle;
        PlayNoLimit = playNoLimit;
        PlayMinutesFormat = playMinutes;
        LanguageTitle = languageTitle;
        Culture = CultureOf(language);
    }

    /// <summary>The language's culture for numbers; the invariant one where the system has no culture data.</summary>
    private static CultureInfo CultureOf(string language)
    {
        try { return CultureInfo.GetCultureInfo(language); }
        catch (CultureNotFoundException) { return CultureInfo.InvariantCulture; }
    }

    public string Language { get; }
    public string Name { get; }
    public CultureInfo Culture { get; }
    public string Heading { get; }
    public string Line1 { get; }
    public string Line2 { get; }
    public string Music { get; }
    public string Effects { get; }
    public string LeaveFullScreen { get; }
    public string Quit { get; }
    public string Keys { get; }
    public string GateHint { get; }
    public string GatePromptFormat { get; }
    public string GateWaitFormat { get; }
    public string ScanTitle { get; }
    public string ScanOff { get; }
    public string ScanTwo { get; }
    public string ScanOneFormat { get; }
    public string PlayTitle { get; }
    public string PlayNoLimit { get; }
    public string PlayMinutesFormat { get; }
    public string LanguageTitle { get; }

    /// <summary>The number 0..9 in words, as the gate asks for it.</summary>
    public string NumberWord(int n) => _words[Math.Clamp(n, 0, 9)];

    /// <summary>The gate's question.</summary>
    public string GatePrompt(GateQuestion question) => Gate.Ask(question);

    /// <summary>The gate's texts in this language: its number words, the question, the hint and the closed line.</summary>
    public GateWording Gate => _gate ??= new GateWording(_words, GatePromptFormat, ", ", GateHint, GateWaitFormat);

    private GateWording? _gate;

    /// <summary>The switch access choice's value: 0 off, 1 two switches, 2 one switch at a pace of <paramref name="seconds"/>.</summary>
    public string Scan(int setting, double seconds) => setting switch { 1 => ScanTwo, 2 => ScanOne(seconds), _ => ScanOff };

    /// <summary>The one-switch choice at a pace of <paramref name="seconds"/>.</summary>
    public string ScanOne(double seconds) => string.Format(Culture, ScanOneFormat, seconds.ToString("0.#", Culture));

    /// <summary>The play-time choice: no limit, or so many minutes a day.</summary>
    public string PlayLimit(int minutes) => minutes <= 0 ? PlayNoLimit : string.Format(Culture, PlayMinutesFormat, minutes);

    /// <summary>A panel label's text by its key (<see cref="PanelLabels"/>).</summary>
    public string this[string key] => key switch
    {
        nameof(Heading) => Heading,
        nameof(Line1) => Line1,
        nameof(Line2) => Line2,
        nameof(Music) => Music,
        nameof(Effects) => Effects,
        nameof(LeaveFullScreen) => LeaveFullScreen,
        nameof(Quit) => Quit,
        nameof(Keys) => Keys,
        _ => throw new ArgumentException($"no corner text '{key}'", nameof(key)),
    };

    /// <summary>
    /// Every text of this language with the kind of box it is shown in: "label" a switch row's label, "value" a choice
    /// button's label, or the key of its own box (<see cref="PanelLabels"/>, "Prompt", "Hint"); fixed examples for the
    /// ones with numbers (the fit test).
    /// </summary>
    public IEnumerable<(string What, string Text, string Box)> AllTexts()
    {
        foreach (var (_, key) in PanelLabels) yield return (key, this[key], key);
        yield return (nameof(GateHint), GateHint, "Hint");
        // The longest question the gate can ask in this language (its four longest number words), and the closed line.
        var longest = Enumerable.Range(0, 10).OrderByDescending(d => _words[d].Length).Take(4).ToArray();
        yield return ("GatePrompt(longest)", GatePrompt(new GateQuestion(longest, Enumerable.Range(0, 10).ToArray())), "Prompt");
        yield return ("GateWait(960)", Gate.Wait(960), "Prompt");
        yield return (nameof(ScanTitle), ScanTitle, "label");
        yield return (nameof(ScanOff), ScanOff, "value");
        yield return (nameof(ScanTwo), ScanTwo, "value");
        yield return ("ScanOne(1.5)", ScanOne(1.5), "value");
        yield return (nameof(PlayTitle), PlayTitle, "label");
        yield return (nameof(PlayNoLimit), PlayNoLimit, "value");
        yield return ("PlayLimit(45)", PlayLimit(45), "value");
        yield return (nameof(LanguageTitle), LanguageTitle, "label");
        yield return (nameof(Name), Name, "value");
    }

    /// <summary>The words of a language ("en", "de", ...).</summary>
    public static CornerText Of(string language)
    {
        foreach (var t in All)
            if (t.Language == language) return t;
        return All[0];
    }

    /// <summary>The system's language when the game has it, else English.</summary>
    public static string SystemLanguage()
    {
        var code = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        return Languages.Contains(code) ? code : "en";
    }

    /// <summary>The words the grown-ups read now: the corner's choice, else the system's language.</summary>
    public static CornerText Current(IPreferences? preferences)
    {
        var chosen = preferences?.GetInt(PreferenceKey, 0) ?? 0;
        return chosen >= 1 && chosen <= Languages.Count ? Of(Languages[chosen - 1]) : Of(SystemLanguage());
    }

    /// <summary>The words for the current runtime's preferences.</summary>
    public static CornerText Current() => Current(GameRuntime.CurrentOrNull?.Device.Preferences);
}
