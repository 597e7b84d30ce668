using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>The title scene's own behaviour: like every room, it asks for the bottom banner when it starts.</summary>
public sealed class TitleScreen : Component
{
    protected override void Start() => AdManager.instance!.bannerShow();
}
