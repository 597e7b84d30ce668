using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>The title scene's play button; the scene data binds the rest of what the press does.</summary>
public sealed class MainPlay : Component
{
    public void OnPlay() => SoundManager.instance.PlayClickSound();
}
