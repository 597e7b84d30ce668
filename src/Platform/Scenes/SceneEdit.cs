namespace RescueStation.Platform;

/// <summary>A built scene that is not woken, as <see cref="SceneChecker.CheckScene(string, Action{SceneEdit})"/> lets a test change it.</summary>
public sealed class SceneEdit(Scene scene)
{
    public Scene Scene { get; } = scene;

    /// <summary>Takes the component off its object at once (no callbacks run: the scene is not woken).</summary>
    public void Remove(Component component) => component.Owner.RemoveComponentRaw(component);
}
