namespace RescueStation.Platform;

/// <summary>
/// The stand-in for a user-consent service. The form is a real dialog drawn by a presenter; an answer (either one)
/// makes the status Obtained and is remembered in <see cref="StandInSettings.ConsentFile"/> across restarts.
/// </summary>
public sealed class ConsentService
{
    private readonly MainThreadQueue _queue;
    private readonly ILog _log;
    private bool _answered;

    internal ConsentService(StandInSettings settings, MainThreadQueue queue, ILog log)
    {
        Settings = settings;
        _queue = queue;
        _log = log;
        _answered = ReadAnswered();
    }

    public StandInSettings Settings { get; }

    /// <summary>Draws the consent dialog; it calls <see cref="ConsentForm.Answer"/> when the player answers.</summary>
    public IConsentPresenter? Presenter { get; set; }

    public ConsentRequestParameters? LastParameters { get; private set; }

    public int Updates { get; private set; }

    /// <summary>How many ad requests (<see cref="AdNetwork.Requests"/>) had been made when the consent information was first updated; null before.</summary>
    public int? AdRequestsBeforeFirstUpdate { get; private set; }

    /// <summary>The ad network's request count, for <see cref="AdRequestsBeforeFirstUpdate"/>.</summary>
    internal Func<int>? AdRequests { get; set; }
    public int FormLoads { get; private set; }
    public int FormShows { get; private set; }

    /// <summary>The form on screen, if any.</summary>
    public ConsentForm? Showing { get; internal set; }

    public ConsentStatus Status => Settings.Consent switch
    {
        ConsentBehaviour.Obtained => ConsentStatus.Obtained,
        ConsentBehaviour.NotRequired => ConsentStatus.NotRequired,
        ConsentBehaviour.Fail => ConsentStatus.Unknown,
        _ => _answered ? ConsentStatus.Obtained : ConsentStatus.Required,
    };

    /// <summary>A form can be loaded (consent is asked for here at all).</summary>
    public bool IsConsentFormAvailable => Settings.Consent is ConsentBehaviour.Required or ConsentBehaviour.Obtained;

    /// <summary>Updates the consent information; <paramref name="done"/> runs later with null or an error.</summary>
    public void Update(ConsentRequestParameters parameters, Action<ConsentError?> done)
    {
        if (Updates++ == 0) AdRequestsBeforeFirstUpdate = AdRequests?.Invoke();
        LastParameters = parameters;
        var error = Settings.Consent == ConsentBehaviour.Fail ? new ConsentError(1, "The consent information could not be updated (stand-in set to fail).")
            : Settings.Ads == AdBehaviour.Offline ? new ConsentError(2, "The device is offline.")
            : null;
        _queue.Post(Settings.EffectiveDelay, () => done(error));
    }

    /// <summary>Loads a form; <paramref name="done"/> runs later with the form or an error.</summary>
    public void LoadForm(Action<ConsentForm?, ConsentError?> done)
    {
        FormLoads++;
        if (!IsConsentFormAvailable)
        {
            _queue.Post(0, () => done(null, new ConsentError(3, "No consent form is available.")));
            return;
        }
        _queue.Post(Settings.EffectiveDelay, () => done(new ConsentForm(this), null));
    }

    internal void Show(ConsentForm form)
    {
        FormShows++;
        if (Showing is not null)
        {
            var busy = form;
            _queue.Post(0, () => busy.Finish(new ConsentError(4, "A consent form is already showing.")));
            return;
        }
        Showing = form;
        if (Presenter is null)
        {
            _log.Info("Consent form shown (no presenter: it waits for an answer from code).");
            return;
        }
        Presenter.ShowForm(form);
    }

    internal void Answered(ConsentForm form, bool agreed)
    {
        _answered = true;
        WriteAnswered(agreed);
        if (Showing == form) Showing = null;
        Presenter?.HideForm(form);
        _queue.Post(0, () => form.Finish(null));
    }

    /// <summary>Forgets the remembered answer (a parents' reset).</summary>
    public void Reset()
    {
        _answered = false;
        if (Settings.ConsentFile is { } f)
        {
            try { File.Delete(f); } catch (IOException e) { _log.Error($"Consent answer could not be removed: {e.Message}"); }
        }
    }

    /// <summary>
    /// True when the consent file holds an answer ("answered agreed" or "answered declined"). Anything else in its place
    /// (a folder, a FIFO, an empty or huge file, other text) is moved aside with one error line and the question is
    /// asked again; nothing is lost.
    /// </summary>
    private bool ReadAnswered()
    {
        if (Settings.ConsentFile is not { } f) return false;
        string? problem;
        try
        {
            f = Path.GetFullPath(f);
            SafeFile.RemoveStaleTemporaries(f);
            if (!SafeFile.AnythingAt(f)) return false;
            var bytes = SafeFile.ReadSmall(f, out problem, maxBytes: 4096, kind: "a consent answer");
            if (bytes is not null)
            {
                var text = System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF').Trim();
                if (text.StartsWith("answered", StringComparison.Ordinal)) return true;
                problem = "not an answer";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        var aside = SafeFile.SetAside(f);
        _log.Error(aside is null
            ? $"Consent answer {f} could not be read ({problem}) and could not be moved aside; the question is asked again."
            : $"Consent answer {f} could not be read ({problem}); kept aside as {aside}, the question is asked again.");
        return false;
    }

    private void WriteAnswered(bool agreed)
    {
        if (Settings.ConsentFile is not { } f) return;
        try
        {
            var text = System.Text.Encoding.UTF8.GetBytes(agreed ? "answered agreed\n" : "answered declined\n");
            SafeFile.WriteAtomically(Path.GetFullPath(f), stream => stream.Write(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Consent answer could not be saved: {e.Message}");
        }
    }
}
