using System.Numerics;

namespace RescueStation.Platform;

/// <summary>
/// A pressable button. It clicks when the pointer goes down and comes up over the same button with no drag in
/// between, and only while <see cref="Interactable"/> is set and the component is enabled and shown. A click calls
/// the <see cref="OnClick"/> bindings in order, then the <see cref="Clicked"/> event.
///
/// Feedback: while held, the object shrinks to <see cref="PressedScale"/> of its size and the image darkens; on a
/// click it pops back with a small overshoot over <see cref="PopSeconds"/> (real time, so it also works while the
/// game clock is paused). A button that is not interactable is tinted grey. The image's own colour is kept and
/// restored; a colour that other code (a fade, the game) writes to the image meanwhile becomes the new own colour.
/// A disabled or hidden button shows no feedback: its object's scale and its image's colour are put back.
/// The button plays no sound; the game binds one where it wants it.
/// </summary>
public sealed class Button : Component, IPressHandler, IReleaseHandler, IClickHandler
{
    /// <summary>Scale factor of the object while the button is held.</summary>
    public const float PressedScale = 0.92f;

    /// <summary>Scale factor at the top of the pop after a click.</summary>
    public const float PopPeakScale = 1.08f;

    /// <summary>How long the pop (or the plain return after a release without a click) takes, in real seconds.</summary>
    public const float PopSeconds = 0.15f;

    private bool _interactable = true;
    private bool _held;
    private bool _scaled;
    private bool _animating;
    private bool _popping;
    private float _animTime;
    private Vector3 _ownScale;
    private Color _ownColor;
    private Color? _appliedColor;
    private UiImage? _tintedImage;

    /// <summary>Whether the button reacts to the pointer. Setting it changes the tint at once; clearing it while held cancels the press.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value && _held)
            {
                _held = false;
                StartReturn(pop: false);
            }
            if (OwnerOrNull is not null && IsActiveAndEnabled) ApplyTint();
        }
    }

    /// <summary>What a click calls, in order (filled from scene data).</summary>
    public List<Binding> OnClick { get; set; } = new();

    /// <summary>The image to tint; when null, the <see cref="UiImage"/> on the button's own object (if any).</summary>
    public UiImage? TargetImage { get; set; }

    /// <summary>Raised after the <see cref="OnClick"/> bindings on every click (for code).</summary>
    public event Action<Button>? Clicked;

    /// <summary>True while the pointer that pressed this button is held.</summary>
    public bool IsHeld => _held;

    /// <summary>
    /// Clicks the button from code (the scenario runner, a keyboard shortcut): the same as a tap, pop included,
    /// and likewise ignored unless interactable, enabled and shown.
    /// </summary>
    public void Click()
    {
        if (!CanClick) return;
        if (!_animating) StartReturn(pop: true, from: 1f);
        else _popping = true;
        RaiseClick();
    }

    private bool CanClick => _interactable && IsAlive && IsActiveAndEnabled;

    private UiImage? Image => TargetImage is { } t && !t.IsDestroyed ? t : Owner.GetComponent<UiImage>();

    void IPressHandler.OnPress(PointerEvent e)
    {
        if (!CanClick) return;
        _held = true;
        BeginScale();
        _animating = false;
        SetScaleFactor(PressedScale);
        ApplyTint();
    }

    void IReleaseHandler.OnRelease(PointerEvent e)
    {
        if (!_held) return;
        _held = false;
        StartReturn(pop: false);
        ApplyTint();
    }

    void IClickHandler.OnClick(PointerEvent e)
    {
        if (!CanClick) return;
        if (_animating) _popping = true;
        RaiseClick();
    }

    private void RaiseClick()
    {
        foreach (var binding in OnClick.ToArray()) binding.Invoke();
        if (Clicked is not { } clicked) return;
        foreach (var d in clicked.GetInvocationList())
        {
            try { ((Action<Button>)d)(this); }
            catch (Exception ex) { Runtime.ReportException(ex, this, "Clicked"); }
        }
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        _held = false;
        _animating = false;
        RestoreScale();
        RemoveTint();
    }

    protected internal override void Update()
    {
        if (!_animating) return;
        _animTime += Time.UnscaledDeltaTime;
        var t = Math.Clamp(_animTime / PopSeconds, 0f, 1f);
        if (t >= 1f)
        {
            _animating = false;
            RestoreScale();
            return;
        }
        SetScaleFactor(_popping ? PopCurve(t) : PressedScale + (1f - PressedScale) * EaseOut(t));
    }

    // ---------------------------------------------------------------- scale

    private void BeginScale()
    {
        if (_scaled) return;
        _ownScale = Owner.LocalScale;
        _scaled = true;
    }

    private void SetScaleFactor(float f)
    {
        if (!_scaled) return;
        Owner.LocalScale = new Vector3(_ownScale.X * f, _ownScale.Y * f, _ownScale.Z);
    }

    private void RestoreScale()
    {
        if (!_scaled) return;
        Owner.LocalScale = _ownScale;
        _scaled = false;
    }

    private void StartReturn(bool pop, float from = PressedScale)
    {
        BeginScale();
        _animating = true;
        _popping = pop;
        _animTime = 0f;
        if (from >= 1f)
        {
            // A click from code starts at full size: begin the curve where it passes through 1 on the way up.
            var r = (1f - PressedScale) / (PopPeakScale - PressedScale);
            _animTime = PopSeconds * 0.5f * (1f - MathF.Sqrt(1f - r));
        }
    }

    /// <summary>0.92 → 1.08 in the first half (easing out), 1.08 → 1 in the second (easing in and out).</summary>
    private static float PopCurve(float t)
    {
        if (t < 0.5f) return PressedScale + (PopPeakScale - PressedScale) * EaseOut(t * 2f);
        var u = (t - 0.5f) * 2f;
        var s = u < 0.5f ? 2f * u * u : 1f - 2f * (1f - u) * (1f - u);
        return PopPeakScale + (1f - PopPeakScale) * s;
    }

    private static float EaseOut(float t) => 1f - (1f - t) * (1f - t);

    // ---------------------------------------------------------------- tint

    /// <summary>Writes the tint of the current state to the image, taking over any colour that others wrote since.</summary>
    private void ApplyTint()
    {
        var image = Image;
        if (image is null) return;
        if (!ReferenceEquals(image, _tintedImage))
        {
            RemoveTint();
            _tintedImage = image;
            _appliedColor = null;
        }
        if (_appliedColor is not { } applied || image.Color != applied) _ownColor = image.Color;
        var want = !_interactable ? Greyed(_ownColor) : _held ? Darkened(_ownColor) : _ownColor;
        if (image.Color != want) image.Color = want;
        _appliedColor = want;
    }

    private void RemoveTint()
    {
        if (_tintedImage is { } image && _appliedColor is { } applied && image.Color == applied && !image.IsDestroyed)
            image.Color = _ownColor;
        _tintedImage = null;
        _appliedColor = null;
    }

    /// <summary>The held tint: a little darker, same alpha.</summary>
    public static Color Darkened(Color c) => new(c.R * 0.8f, c.G * 0.8f, c.B * 0.8f, c.A);

    /// <summary>The not-interactable tint: most of the colour drained towards a light grey, same alpha.</summary>
    public static Color Greyed(Color c)
    {
        var grey = (0.3f * c.R + 0.59f * c.G + 0.11f * c.B) * 0.8f + 0.1f;
        var g = new Color(grey, grey, grey, c.A);
        return Color.Lerp(c, g, 0.7f);
    }
}
