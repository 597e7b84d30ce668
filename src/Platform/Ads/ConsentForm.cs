namespace RescueStation.Platform;

/// <summary>A loaded consent form.</summary>
public sealed class ConsentForm
{
    private readonly ConsentService _service;
    private Action<ConsentError?>? _onDismissed;

    internal ConsentForm(ConsentService service) => _service = service;

    public bool IsShowing => _service.Showing == this;

    /// <summary>Shows the form; <paramref name="dismissed"/> runs once the player answered it (with null) or it could not be shown.</summary>
    public void Show(Action<ConsentError?> dismissed)
    {
        _onDismissed = dismissed;
        _service.Show(this);
    }

    /// <summary>The player's answer: either one counts as an answer and is remembered.</summary>
    public void Answer(bool agreed)
    {
        if (!IsShowing) return;
        _service.Answered(this, agreed);
    }

    internal void Finish(ConsentError? error)
    {
        var cb = _onDismissed;
        _onDismissed = null;
        cb?.Invoke(error);
    }
}
