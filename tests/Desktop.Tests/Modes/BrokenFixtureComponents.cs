using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Desktop.Tests.Modes;

// The components that tests/fixtures/broken names (the scene loader's tests have their own twins): only what the
// planted faults need, with the members they are planted against. Game-style lowerCamel public fields.

public enum FixtureWeather { Sunny, Rainy, Snowy }

public sealed class RoomController : Component
{
#pragma warning disable CS0169, IDE0051 // a private field the broken scene tries to set
    private int _secret;
#pragma warning restore CS0169, IDE0051

    public int visits;
    public string title = "";
    public FixtureWeather weather;
    public Vector2 offset;
    public Color tint = Color.White;
    public Sprite? icon;
    public SoundClip? bell;
    public OverlayPanel? overlay;
    public SceneObject? door;
    public SceneObject[] seats = [];
    public List<Sprite> frames = new();
    public List<Binding> onArrive = new();

    public void ReplaceScene(string name) => title = name;
    public void Ring() => visits++;
    public void SetLevel(int level) => visits = level;
}

public sealed class OverlayPanel : Component
{
    public string sceneToLoad = "";
}

public sealed class Seat : Component
{
    public string label = "";
    public SceneObject? face;
    public bool taken;
}

public sealed class Bell : Component
{
    private float _volume = 1f;

    public int rings;

    public float Volume
    {
        get => _volume;
        set => _volume = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "a volume is 0 or more");
    }

    public void Ring() => rings++;
}
