/*
 * Turns the state of ads and consent forms into scene objects and sends the player's clicks back.
 * AdNetwork calls in when a banner changes or a full-screen ad begins or ends, and ConsentService
 * when a form is shown or answered. Clicks travel the other way through Tap, Close and Answer, and
 * the last two lead back here to remove what was drawn. One canvas carries it all: an object for
 * each banner, at most one full-screen ad and at most one consent dialog. Each tree is built
 * unwoken and woken once from its root, after its components and children are attached.
 */
using System.Numerics;

namespace RescueStation.Platform;

/// <summary>
/// Draws the stand-ins' test creatives as objects of the runtime's persistent scene, on a canvas above the game:
/// banners at their anchored position, full-screen ads with a close button (a rewarded one counts down before its
/// reward), and the consent dialog with its two answers. Being ordinary objects, they are drawn by the window, hit by
/// the pointer and found by scenario scripts ("name:AdBanner", "name:AdLargeBanner", "name:AdClose", "name:ConsentAgree") like any other.
/// </summary>
public sealed class SceneAdPresenter : IAdPresenter, IConsentPresenter
{
    /// <summary>Draw order of the creatives' canvas: above every scene canvas.</summary>
    public const int CanvasOrder = 1000;

    private static readonly Color BannerColor = new(0.98f, 0.96f, 0.86f, 1f);
    private static readonly Color InkColor = new(0.2f, 0.22f, 0.3f, 1f);
    private static readonly Color ScrimColor = new(0.08f, 0.1f, 0.2f, 0.94f);
    private static readonly Color CardColor = new(1f, 0.99f, 0.95f, 1f);
    private static readonly Color AgreeColor = new(0.36f, 0.72f, 0.42f, 1f);
    private static readonly Color DeclineColor = new(0.55f, 0.6f, 0.7f, 1f);
    private static readonly Color CloseColor = new(0.93f, 0.36f, 0.33f, 1f);

    private readonly GameRuntime _rt;
    /// <summary>
    /// Keyed by banner instance. A hidden banner keeps its inactive object here; the entry goes
    /// when the banner is destroyed.
    /// </summary>
    private readonly Dictionary<BannerAd, SceneObject> _banners = new();
    private SceneObject? _canvas;
    private SceneObject? _fullScreen;
    private SceneObject? _consent;

    public SceneAdPresenter(GameRuntime runtime) => _rt = runtime;

    /// <summary>
    /// Creates the canvas on first use and again if the old one is no longer alive, so callers
    /// should ask for it each time instead of keeping the result.
    /// </summary>
    private SceneObject Canvas()
    {
        if (_canvas.IsAlive()) return _canvas;
        var c = _rt.PersistentScene.CreateObjectUnwoken("StandInCreatives");
        c.AddComponentDeferred(new Canvas { sortingOrder = CanvasOrder });
        _rt.WakeTree(c);
        return _canvas = c;
    }

    /// <summary>
    /// Returns the object unwoken: the caller attaches the rest and then wakes the root. The
    /// position is relative to the parent.
    /// </summary>
    private SceneObject Box(SceneObject parent, string name, Vector2 position, Vector2 size, Color color, bool takesInput = true)
    {
        var o = _rt.PersistentScene.CreateObjectUnwoken(name, parent);
        o.LocalPosition = new Vector3(position, 0);
        o.Size = size;
        o.AddComponentDeferred(new UiImage { Color = color, RaycastTarget = takesInput });
        return o;
    }

    private SceneObject Label(SceneObject parent, string name, string text, Vector2 position, float fontSize, Color color)
    {
        var o = _rt.PersistentScene.CreateObjectUnwoken(name, parent);
        o.LocalPosition = new Vector3(position, 0);
        // The label is as wide as its parent, so the parent's Size must be set first. Its height
        // follows the font: size 30 gives 42.
        o.Size = new Vector2(parent.Size.X, fontSize * 1.4f);
        o.AddComponentDeferred(new TextLabel { Text = text, FontSize = fontSize, Color = color });
        return o;
    }

    private SceneObject ButtonBox(SceneObject parent, string name, string text, Vector2 position, Vector2 size, Color color, Action onClick)
    {
        var b = Box(parent, name, position, size, color);
        var button = new Button();
        button.Clicked += _ => onClick();
        b.AddComponentDeferred(button);
        // The caption takes 45% of the button's height, capped at 40: a height of 110 would give
        // 49.5 and so becomes 40.
        Label(b, name + "Label", text, Vector2.Zero, Math.Min(40, size.Y * 0.45f), Color.White);
        return b;
    }

    // ---------------------------------------------------------------- banners

    public void BannerChanged(BannerAd banner)
    {
        if (banner.IsDestroyed)
        {
            // A banner destroyed before anything was drawn for it has no entry, and nothing
            // happens.
            if (_banners.Remove(banner, out var gone)) _rt.Destroy(gone);
            return;
        }
        // Builds the object at the banner's first change, whether or not it has loaded, and
        // rebuilds it if the scene object has died since.
        if (!_banners.TryGetValue(banner, out var obj) || !obj.IsAlive())
        {
            var canvas = Canvas();
            // The height decides the object's name, which scripts search for: 320 × 50 is small
            // and 300 × 250 large. An anchored adaptive banner turns large from width 1200, as
            // 1200 / 6 = 200.
            var large = banner.Size.Height >= 200;
            obj = Box(canvas, large ? "AdLargeBanner" : "AdBanner", AnchoredCenter(banner.Position, banner.Size), new Vector2(banner.Size.Width, banner.Size.Height), BannerColor);
            // The centre lies 3 below the top edge and the stripe is 6 high, so it sits flush with
            // the edge. It takes no input, leaving taps to the banner.
            var frame = Box(obj, "AdBannerStripe", new Vector2(0, banner.Size.Height / 2f - 3), new Vector2(banner.Size.Width, 6), new Color(1f, 0.72f, 0.2f, 1f), takesInput: false);
            _ = frame;
            var text = large ? "Test ad · large banner" : "Test ad";
            Label(obj, "AdBannerText", text, Vector2.Zero, large ? 22 : Math.Min(26, banner.Size.Height * 0.45f), InkColor);
            var button = new Button();
            button.Clicked += _ => banner.Tap();
            obj.AddComponentDeferred(button);
            _rt.WakeTree(obj);
            _banners[banner] = obj;
        }
        // Applied after every change, so a banner that is visible but not loaded stays inactive
        // until its load completes and calls here again.
        obj.SetActive(banner.IsOnScreen);
    }

    /// <summary>The centre of a banner of <paramref name="size"/> anchored at <paramref name="position"/>, in canvas pixels (origin at the centre, y up).</summary>
    public static Vector2 AnchoredCenter(AdPosition position, AdSize size)
    {
        float halfW = Camera.ReferenceWidth / 2f, halfH = Camera.ReferenceHeight / 2f;
        // Top, Bottom and Center fall to the default and are centred horizontally.
        float x = position switch
        {
            AdPosition.TopLeft or AdPosition.BottomLeft => -halfW + size.Width / 2f,
            AdPosition.TopRight or AdPosition.BottomRight => halfW - size.Width / 2f,
            _ => 0f,
        };
        // The default covers the three bottom anchors: a banner 50 high has its centre 25 above
        // the lower edge.
        float y = position switch
        {
            AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight => halfH - size.Height / 2f,
            AdPosition.Center => 0f,
            _ => -halfH + size.Height / 2f,
        };
        return new Vector2(x, y);
    }

    // ---------------------------------------------------------------- full-screen ads

    public void ShowFullScreen(FullScreenAd ad)
    {
        // Removes any leftover creative first, since the field can hold only one.
        HideFullScreen(ad);
        var canvas = Canvas();
        var scrim = Box(canvas, "AdFullScreen", Vector2.Zero, new Vector2(Camera.ReferenceWidth, Camera.ReferenceHeight), ScrimColor);
        var card = Box(scrim, "AdCard", new Vector2(0, -10), new Vector2(760, 420), CardColor);
        var tap = new Button();
        tap.Clicked += _ => ad.Tap();
        card.AddComponentDeferred(tap);
        Label(card, "AdTitle", ad.IsRewarded ? "Test rewarded ad" : "Test interstitial ad", new Vector2(0, 120), 48, InkColor);
        Label(card, "AdNote", "A stand-in creative: it opens nothing.", new Vector2(0, 40), 28, InkColor);
        if (ad is RewardedAd rewarded)
        {
            var label = Label(card, "AdCountdown", "", new Vector2(0, -70), 40, new Color(0.85f, 0.45f, 0.1f, 1f));
            // Uses the same clock and the same delay as the reward callback, which the network
            // posts just after this call. The label only displays the time; it doesn't grant the
            // reward.
            label.AddComponentDeferred(new RewardCountdown { Ad = rewarded, Label = label.GetComponent<TextLabel>(), EndsAt = _rt.Time.UnscaledNow + rewarded.CountdownSeconds });
        }
        // The centre is 90 in from the top right corner and the button 120 wide, which leaves a
        // margin of 30. It works during the countdown too; closing then forfeits the reward,
        // because the callback checks IsShowing.
        ButtonBox(scrim, "AdClose", "X", new Vector2(Camera.ReferenceWidth / 2f - 90, Camera.ReferenceHeight / 2f - 90), new Vector2(120, 120), CloseColor, ad.Close);
        _rt.WakeTree(scrim);
        _fullScreen = scrim;
    }

    /// <summary>
    /// Removes whatever full-screen creative is up; the argument isn't compared, as the network
    /// shows one ad at a time.
    /// </summary>
    public void HideFullScreen(FullScreenAd ad)
    {
        if (_fullScreen.IsAlive()) _rt.Destroy(_fullScreen);
        _fullScreen = null;
    }

    /// <summary>Shows the seconds left before a rewarded ad's reward, then that it was earned.</summary>
    private sealed class RewardCountdown : Component
    {
        public RewardedAd? Ad;
        public TextLabel? Label;
        public double EndsAt;

        protected internal override void Update()
        {
            if (Ad is null || Label is null) return;
            if (Ad.RewardGranted) { Label.Text = "Reward earned!"; return; }
            // Rounds up, so 2.3 seconds left reads 3. The clamp holds it at 0 when the time has
            // passed but the reward callback hasn't run yet.
            var left = Math.Max(0, (int)Math.Ceiling(EndsAt - Runtime.Time.UnscaledNow));
            Label.Text = $"Reward in {left}";
        }
    }

    // ---------------------------------------------------------------- consent

    public void ShowForm(ConsentForm form)
    {
        HideForm(form);
        var canvas = Canvas();
        var scrim = Box(canvas, "ConsentDialog", Vector2.Zero, new Vector2(Camera.ReferenceWidth, Camera.ReferenceHeight), ScrimColor);
        var card = Box(scrim, "ConsentCard", Vector2.Zero, new Vector2(900, 480), CardColor);
        Label(card, "ConsentTitle", "For grown-ups", new Vector2(0, 170), 52, InkColor);
        Label(card, "ConsentText1", "This game shows ads made for children.", new Vector2(0, 90), 30, InkColor);
        Label(card, "ConsentText2", "May we use this device's data for them?", new Vector2(0, 45), 30, InkColor);
        // Both answers end in HideForm by way of ConsentService, which removes the dialog; there
        // is no close button that would skip answering.
        ButtonBox(card, "ConsentAgree", "Agree", new Vector2(-190, -120), new Vector2(300, 110), AgreeColor, () => form.Answer(true));
        ButtonBox(card, "ConsentDecline", "Don't agree", new Vector2(190, -120), new Vector2(300, 110), DeclineColor, () => form.Answer(false));
        _rt.WakeTree(scrim);
        _consent = scrim;
    }

    /// <summary>
    /// Called before the form's dismissed callback is queued, so that callback comes after the
    /// dialog's removal was requested. The argument isn't compared.
    /// </summary>
    public void HideForm(ConsentForm form)
    {
        if (_consent.IsAlive()) _rt.Destroy(_consent);
        _consent = null;
    }
}
