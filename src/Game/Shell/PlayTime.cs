using System.Globalization;
using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The parents' play-time limit (off, 15, 30, 45 or 60 minutes a day, kept in the preferences). It counts the game's real
/// (unscaled) time, so a script's waits count too, and keeps the day's count in the preferences, so a restart does not
/// give a fresh allowance; the first play on another day does. When the day's time is used up the station winds down
/// gently: night falls over everything (a veil fades in and the lights dim), a lullaby plays, the figures yawn, and after
/// <see cref="WindDownSeconds"/> the game goes to the title at night. From then on a tap anywhere only makes a soft
/// sound; only the grown-ups' gear is live, and only passing the grown-ups' gate (the parents' corner opening) wakes the
/// station, with a fresh allowance from then on (as the next day does). One object of the persistent scene (<see cref="GameContent.Attach"/>).
/// </summary>
public sealed class PlayTime : Component
{
    /// <summary>The preference of the limit, in minutes (0: off).</summary>
    public const string LimitKey = "playLimitMinutes";

    /// <summary>The preference of the day the count belongs to (yyyymmdd).</summary>
    public const string DayKey = "playDay";

    /// <summary>The preference of the seconds played on that day.</summary>
    public const string SecondsKey = "playSecondsToday";

    /// <summary>The limits the parents' corner offers, in minutes (0: off).</summary>
    public static readonly IReadOnlyList<int> Limits = [0, 15, 30, 45, 60];

    /// <summary>How long the wind-down takes before the game goes to the title at night.</summary>
    public const float WindDownSeconds = 8f;

    /// <summary>How often the count is written to the preferences while playing.</summary>
    public const double SaveEverySeconds = 10;

    /// <summary>The scene the sleeping station waits in: the one with the grown-ups' gate.</summary>
    public const string TitleScene = "MainScene";

    /// <summary>The night veil's darkest alpha.</summary>
    public const float NightAlpha = 0.62f;

    private static readonly Color NightColor = new(0.06f, 0.08f, 0.24f, 0f);

    /// <summary>The date the count goes by, "yyyy-MM-dd" (null: the computer's); scripts set it to play a new day.</summary>
    public static string? Today { get; set; }

    private double _seconds;
    private int _day;
    private double _sinceSave;
    private float _windDownAt = -1;
    private SceneObject? _night;
    private UiImage? _veil;
    private SceneObject? _gearHole;
    private SoundSource? _lullaby;
    private SoundSource? _soft;

    /// <summary>The live instance (null before <see cref="GameContent.Attach"/>).</summary>
    public static PlayTime? instance;

    /// <summary>The limit in minutes (0: off); scripts and the parents' corner set it, and it is kept in the preferences.</summary>
    public static int LimitMinutes
    {
        get => GameRuntime.CurrentOrNull?.Device.Preferences.GetInt(LimitKey, 0) ?? 0;
        set => GameRuntime.Current.Device.Preferences.SetInt(LimitKey, Math.Max(0, value));
    }

    /// <summary>The seconds played today (the instance's count; scripts set it to reach the limit sooner).</summary>
    public static double SecondsToday
    {
        get => instance.IsAlive() ? instance._seconds : 0;
        set
        {
            if (!instance.IsAlive()) return;
            instance._seconds = Math.Max(0, value);
            instance.Save();
        }
    }

    /// <summary>True from the moment the day's time is up until the grown-ups' gate wakes the station.</summary>
    public bool Asleep { get; private set; }

    /// <summary>Whether the lullaby plays.</summary>
    public bool LullabyPlaying => _lullaby.IsAlive() && _lullaby.IsPlaying;

    /// <summary>How many taps the sleeping station has answered softly.</summary>
    public int SoftTaps { get; private set; }

    /// <summary>True while the night falls (the first <see cref="WindDownSeconds"/> of the sleep).</summary>
    public bool WindingDown => _windDownAt >= 0;

    protected override void Awake()
    {
        instance = this;
        Load();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static int DayNumber()
    {
        var date = Today is { } t && DateTime.TryParseExact(t, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? d
            : DateTime.Now.Date;
        return date.Year * 10000 + date.Month * 100 + date.Day;
    }

    private void Load()
    {
        var prefs = Runtime.Device.Preferences;
        _day = DayNumber();
        if (prefs.GetInt(DayKey, 0) == _day) _seconds = prefs.GetInt(SecondsKey, 0);
        else if (prefs.HasKey(DayKey))
        {
            _seconds = 0; // another day: a fresh allowance
            Save();
        }
    }

    private void Save()
    {
        var prefs = Runtime.Device.Preferences;
        prefs.SetInt(DayKey, _day);
        prefs.SetInt(SecondsKey, (int)_seconds);
        _sinceSave = 0;
    }

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        var today = DayNumber();
        if (today != _day)
        {
            // A fresh day, a fresh allowance (a station asleep since yesterday wakes).
            _day = today;
            _seconds = 0;
            Save();
            if (Asleep) WakeUp("a new day");
        }
        if (Asleep)
        {
            Sleep(dt);
            return;
        }
        _seconds += dt;
        _sinceSave += dt;
        if (_sinceSave >= SaveEverySeconds) Save();

        var limit = LimitMinutes;
        if (limit > 0 && _seconds >= limit * 60.0) FallAsleep();
    }

    // ---------------------------------------------------------------- the wind-down

    private void FallAsleep()
    {
        Asleep = true;
        _windDownAt = 0;
        Save();
        Runtime.Log.Info($"Play time: the day's {LimitMinutes} minutes are up; the station goes to sleep.");
        EnsureNight();
        _lullaby!.Play();
    }

    private void Sleep(float dt)
    {
        EnsureNight();
        if (_windDownAt >= 0)
        {
            _windDownAt += dt;
            var k = Math.Clamp(_windDownAt / (WindDownSeconds * 0.5f), 0f, 1f);
            _veil!.Alpha = NightAlpha * k;
            Yawn(_windDownAt);
            if (_windDownAt >= WindDownSeconds)
            {
                _windDownAt = -1;
                Yawn(-1);
                if (Runtime.ActiveScene.Name != TitleScene) Runtime.LoadScene(TitleScene);
            }
        }
        else _veil!.Alpha = NightAlpha;

        // Only the grown-ups' gate is live: while it (or the corner) shows, the night steps aside.
        var gate = Runtime.ActiveScene.Find("/UI/ParentsGate");
        var corner = Runtime.ActiveScene.Find("/UI/ParentsPanel");
        if (corner is { IsShown: true })
        {
            WakeUp("the grown-ups' gate");
            return;
        }
        var gateOpen = gate is { IsShown: true };
        if (_night!.ActiveSelf == gateOpen) _night.SetActive(!gateOpen);
        PlaceGearHole();
    }

    /// <summary>The figures stretch and yawn while the night falls (a slow breath of their drawn figure), then stand as they were.</summary>
    private void Yawn(float t)
    {
        foreach (var c in Runtime.FindAll<Character>())
        {
            var o = c.Owner;
            if (o.ChildCount == 0) continue;
            var drawn = o.GetChild(0);
            var s = t < 0 || t > 3f ? 1f : 1f + 0.08f * MathF.Sin(MathF.PI * t / 1.5f) * MathF.Sin(MathF.PI * t / 1.5f);
            drawn.LocalScale = new Vector3(1f / MathF.Sqrt(s), s, 1f);
        }
    }

    /// <summary>The grown-ups' gear stays live through the night: a touch area over it that presses it.</summary>
    private void PlaceGearHole()
    {
        var gear = Runtime.ActiveScene.Find("/UI/ParentsButton");
        var show = gear is { IsShown: true } && _windDownAt < 0;
        if (_gearHole!.ActiveSelf != show) _gearHole.SetActive(show);
        if (!show) return;
        var centre = Runtime.ScreenCenterOf(gear!);
        _gearHole.LocalPosition = new Vector3(centre.X - Camera.ReferenceWidth / 2f, Camera.ReferenceHeight / 2f - centre.Y, 0);
        _gearHole.Size = Vector2.Max(gear!.Size, new Vector2(110));
    }

    private void WakeUp(string by)
    {
        Asleep = false;
        _windDownAt = -1;
        _seconds = 0;
        Save();
        _lullaby?.Stop();
        if (_night.IsAlive()) _night.SetActive(false);
        Yawn(-1);
        Runtime.Log.Info($"Play time: {by} woke the station; a fresh allowance from now on.");
    }

    /// <summary>The night's objects: a veil over everything (under the loading overlay), a catcher that answers a tap
    /// softly, the gear's touch area, and the lullaby's and the soft tap's sound sources.</summary>
    private void EnsureNight()
    {
        if (_night.IsAlive())
        {
            if (!_night.ActiveSelf && _windDownAt >= 0) _night.SetActive(true);
            return;
        }
        var scene = Runtime.PersistentScene;
        _night = scene.CreateObjectUnwoken("SleepNight");
        _night.AddComponentDeferred(new Canvas { sortingOrder = 90 });
        var veil = scene.CreateObjectUnwoken("SleepVeil", _night);
        veil.Size = new Vector2(Camera.ReferenceWidth, Camera.ReferenceHeight);
        _veil = new UiImage { Color = NightColor, RaycastTarget = true };
        veil.AddComponentDeferred(_veil);
        var catcher = new Button();
        catcher.Clicked += _ =>
        {
            SoftTaps++;
            _soft?.PlayOneShot(SoundClip.Named("sleepyTap"));
        };
        veil.AddComponentDeferred(catcher);
        _gearHole = scene.CreateObjectUnwoken("SleepGear", _night);
        _gearHole.AddComponentDeferred(new UiImage { Color = new Color(1, 1, 1, 0f), RaycastTarget = true });
        var gearButton = new Button();
        gearButton.Clicked += _ => Runtime.ActiveScene.Find("/UI/ParentsButton")?.GetComponent<Button>()?.Click();
        _gearHole.AddComponentDeferred(gearButton);
        _gearHole.SetActive(false);
        _lullaby = new SoundSource { Clip = SoundClip.Named("lullaby"), Loop = true, Kind = SoundKind.Ambience };
        _night.AddComponentDeferred(_lullaby);
        _soft = new SoundSource { Clip = SoundClip.Named("sleepyTap") };
        _night.AddComponentDeferred(_soft);
        Runtime.WakeTree(_night);
    }
}
