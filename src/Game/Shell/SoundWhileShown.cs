using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The sound of a thing the child switches on, for as long as it is shown: the siren while the vehicle's lights flash.
/// Plays <see cref="source"/> from the start each time its object is shown and stops it when the object is hidden.
/// Unlike a source that plays on awake by itself (the ambience of a place), this is an effect: it answers the button that
/// shows the object.
/// </summary>
public sealed class SoundWhileShown : Component, ISceneDataCheck
{
    /// <summary>The sound (usually a looping source on the same object).</summary>
    public SoundSource? source;

    protected override void OnEnable() => source?.Play();

    protected override void OnDisable() => source?.Stop();

    /// <inheritdoc />
    public void CheckSceneData(SceneContractContext context)
    {
        if (source?.Clip is null) context.Report(Owner, "SoundWhileShown.source", "needs a SoundSource with a clip");
        else if (source.PlayOnAwake) context.Report(Owner, "SoundWhileShown.source", "its source plays on awake by itself; leave that off");
    }
}
