namespace RescueStation.Platform;

/// <summary>
/// Passes the press and the release of the pointer on its object to bindings from scene data, for controls that act
/// while held (pedals, flight buttons): the press bindings run in the frame the pointer goes down over the object,
/// the release bindings in the frame it comes up, wherever it is by then. Nothing runs while the component is
/// disabled or its object hidden; a release that happens then is not delivered later.
/// </summary>
public sealed class PointerRelay : Component, IPressHandler, IReleaseHandler
{
    /// <summary>Called in order when the pointer goes down on the object (filled from scene data).</summary>
    public List<Binding> OnPressBindings { get; set; } = new();

    /// <summary>Called in order when that press is released (filled from scene data).</summary>
    public List<Binding> OnReleaseBindings { get; set; } = new();

    /// <summary>Raised after the press bindings (for code).</summary>
    public event Action<PointerRelay>? Pressed;

    /// <summary>Raised after the release bindings (for code).</summary>
    public event Action<PointerRelay>? Released;

    /// <summary>True between a press and its release; cleared when the component is disabled or hidden.</summary>
    public bool IsHeld { get; private set; }

    void IPressHandler.OnPress(PointerEvent e)
    {
        IsHeld = true;
        Relay(OnPressBindings, Pressed, nameof(Pressed));
    }

    void IReleaseHandler.OnRelease(PointerEvent e)
    {
        IsHeld = false;
        Relay(OnReleaseBindings, Released, nameof(Released));
    }

    protected internal override void OnDisable() => IsHeld = false;

    private void Relay(List<Binding> bindings, Action<PointerRelay>? handlers, string what)
    {
        foreach (var b in bindings.ToArray()) b.Invoke();
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<PointerRelay>)d)(this); }
            catch (Exception ex) { Runtime.ReportException(ex, this, what); }
        }
    }
}
