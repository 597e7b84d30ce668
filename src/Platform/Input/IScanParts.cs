namespace RescueStation.Platform;

/// <summary>
/// A handler on a parent that tells its parts apart by where it is pressed (the grown-ups' gate and its tiles): the
/// scanning marks each part on its own and presses its centre.
/// </summary>
public interface IScanParts
{
    /// <summary>Adds the parts (objects below the handler's) that a press can tell apart.</summary>
    void CollectParts(List<SceneObject> into);
}
