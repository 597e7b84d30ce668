/*
 * Supplies components and plain data whose public fields cover many kinds of value a scene can
 * hold: numbers, text, enums, vectors, a nullable, arrays, lists, object references and nested
 * data. Most fields start at a known default, so a test can tell a value that was set from one
 * left alone. RoomController, OverlayPanel and Bell also count or record the calls they receive,
 * to be read back afterwards.
 */
using System.Numerics;

namespace RescueStation.Platform.Tests.Scenes;

// Components and data that only the scene fixtures use. Game-style lowerCamel public fields, as the game writes them.

public enum Weather { Sunny, Rainy, Snowy }

public enum Ease { Linear, OutBack }

/// <summary>Plain data like a prepared tween's settings.</summary>
public sealed class MoveSettings
{
    public float duration = 1f;
    public Ease ease;
    public Vector3 to;
    public SceneObject? target;
    public Binding? onComplete;
    public bool PlayOnStart { get; set; } = true;
}

public struct Reach
{
    public float min;
    public float max;
}

public sealed class RoomController : Component
{
    private int _secret;

    public int visits;
    public float speed;
    public double ratio;
    public bool lightsOn;
    public string title = "";
    public Weather weather;
    public Vector2 offset;
    public Vector3 spot;
    public Color tint = Color.White;
    public Sprite? icon;
    public SoundClip? bell;
    public OverlayPanel? overlay;
    public SceneObject? door;
    public SceneObject[] seats = [];
    public List<Sprite> frames = new();
    /// <summary>
    /// Starts at 3, so a null that was set can be told from a field nobody touched.
    /// </summary>
    public int? limit = 3;
    public MoveSettings? move;
    public Reach range;
    public List<Binding> onArrive = new();
    public Binding[] onLeave = [];

    public int Secret => _secret;

    /// <summary>Filled by the bound methods, so tests see which ones ran.</summary>
    public List<string> Calls { get; } = new();

    public void ReplaceScene(string name) => Calls.Add("ReplaceScene " + name);
    public void Ring() => Calls.Add("Ring");
    public void SetLevel(int level) => Calls.Add("SetLevel " + level);
    /// <summary>
    /// Leaves no entry in Calls; its effect shows through Secret alone.
    /// </summary>
    public void Knock() => _secret++;
}

public sealed class OverlayPanel : Component
{
    public UiImage? bar;
    public string sceneToLoad = "";
    public int steps = 20;
    public SceneObject? root;

    public int Awakened { get; private set; }

    protected internal override void Awake() => Awakened++;

    public void Open(string scene)
    {
        // Stored before the owner is shown, so whatever runs during Show already finds the new
        // name.
        sceneToLoad = scene;
        Owner.Show();
    }
}

public sealed class Seat : Component
{
    public string label = "";
    /// <summary>
    /// Starts as 0 to 1, unlike RoomController.range, whose struct default is 0 to 0.
    /// </summary>
    public Reach reach = new() { min = 0, max = 1 };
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
        // Zero passes and there is no upper limit. NaN is refused as well, since NaN >= 0 is
        // false. The throw comes before the assignment, so a refused value leaves the old volume
        // in place.
        set => _volume = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "a volume is 0 or more");
    }

    public void Ring() => rings++;
}
