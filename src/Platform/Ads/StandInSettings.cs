namespace RescueStation.Platform;

/// <summary>
/// Settings of the ad and consent stand-ins. Read from the environment variable <c>RESCUE_STANDINS</c>
/// (e.g. <c>ads=offline;consent=required;delay=0.5</c>) or from a settings file with the same "key=value" lines.
/// </summary>
public sealed class StandInSettings
{
    public AdBehaviour Ads { get; set; } = AdBehaviour.Succeed;

    public ConsentBehaviour Consent { get; set; } = ConsentBehaviour.Required;

    /// <summary>Seconds a load takes when it succeeds or fails (Slow multiplies it by 10).</summary>
    public double LoadDelay { get; set; } = 0.5;

    /// <summary>Seconds a rewarded creative counts down before it grants its reward.</summary>
    public double RewardCountdown { get; set; } = 5;

    /// <summary>
    /// Whether the game asks for consent before the first ad of the run in whatever scene it starts (the title asks in any
    /// case). On for the player's game; off by default, so a script or monkey run (which sets its own consent answer and
    /// starts where it likes) plays as it always did; the key <c>askfirst</c> (on, off) sets it.
    /// </summary>
    public bool AskConsentFirst { get; set; }

    /// <summary>Where the consent answer is remembered; null keeps it in memory only.</summary>
    public string? ConsentFile { get; set; }

    public double EffectiveDelay => Ads == AdBehaviour.Slow ? LoadDelay * 10 : LoadDelay;

    public const string EnvironmentVariable = "RESCUE_STANDINS";

    /// <summary>Settings from the environment, else the defaults.</summary>
    public static StandInSettings FromEnvironment(ILog? log = null)
    {
        var s = new StandInSettings();
        var text = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(text)) s.Apply(text, log);
        return s;
    }

    /// <summary>Applies "key=value" pairs separated by ';' or new lines; unknown keys and values are logged and ignored.</summary>
    public void Apply(string text, ILog? log = null)
    {
        foreach (var raw in text.Split(new[] { ';', '\n' }, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (raw.StartsWith('#')) continue;
            var eq = raw.IndexOf('=');
            if (eq <= 0) { log?.Error($"Stand-in setting '{raw}' is not key=value."); continue; }
            if (!Set(raw[..eq].Trim(), raw[(eq + 1)..].Trim())) log?.Error($"Stand-in setting '{raw}' is not understood.");
        }
    }

    /// <summary>Sets one setting: ads (succeed, fail, offline, slow), consent (required, obtained, notrequired, fail), askfirst (on, off), delay, countdown.</summary>
    public bool Set(string key, string value)
    {
        switch (key.ToLowerInvariant())
        {
            case "ads" when Enum.TryParse<AdBehaviour>(value, true, out var a): Ads = a; return true;
            case "consent" when Enum.TryParse<ConsentBehaviour>(value, true, out var c): Consent = c; return true;
            case "askfirst" when value.ToLowerInvariant() is "on" or "off" or "true" or "false":
                AskConsentFirst = value.ToLowerInvariant() is "on" or "true";
                return true;
            case "delay" when double.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out var d) && d >= 0: LoadDelay = d; return true;
            case "countdown" when double.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out var n) && n >= 0: RewardCountdown = n; return true;
            default: return false;
        }
    }
}
