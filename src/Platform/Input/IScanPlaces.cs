namespace RescueStation.Platform;

/// <summary>
/// A dragged figure or prop that knows where it can be put down: the scanning moves over these places while it is
/// carried. Implemented by the drag component on the carried object.
/// </summary>
public interface IScanPlaces
{
    /// <summary>Adds the shown objects the carried object would land on or be taken by now.</summary>
    void CollectPlaces(List<SceneObject> into);
}
