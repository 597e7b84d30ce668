using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The title scene's own behaviour: like every room it asks for the bottom banner when it starts, and it opens
/// and closes the parents' corner (whose panel shows the large banner while it is open). The corner's button opens the
/// grown-ups' gate (<see cref="ParentalGate"/>), which opens the corner when it is passed.
/// </summary>
public sealed class TitleScreen : Component
{
    /// <summary>The parents' corner panel, hidden until its button is pressed.</summary>
    public SceneObject? parentsPanel;

    /// <summary>The gate in front of the corner.</summary>
    public ParentalGate? parentsGate;

    protected override void Start() => AdManager.instance!.bannerShow();

    /// <summary>Bound to the parents' corner button.</summary>
    public void OpenParents()
    {
        if (parentsPanel!.ActiveSelf) return;
        parentsGate!.Open();
        SoundManager.instance.PlayhomeSound();
    }

    /// <summary>Bound to the panel's close button.</summary>
    public void CloseParents()
    {
        parentsPanel!.SetActive(false);
        SoundManager.instance.PlayhomeSound();
    }
}
