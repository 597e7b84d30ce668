using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>The scene-data rules that several room controllers share, reported at the controller or the object concerned.</summary>
internal static class RoomChecks
{
    /// <summary>The overlay, the character panel with its two states and, when the room has an alarm, the lights and the bell's tween.</summary>
    public static void Common(SceneContractContext c, SceneObject room, LoadingScene? loading, StateAnimator? grid, SceneObject? lights = null, SceneObject? alarmbell = null, bool alarm = true)
    {
        if (loading is null) c.Report(room, nameof(loading), "the room needs its loading overlay");
        if (grid is null || !grid.HasState("gridOpen") || !grid.HasState("gridClose"))
            c.Report(room, nameof(grid), "the character panel needs the states \"gridOpen\" and \"gridClose\"");
        if (!alarm) return;
        if (lights is null) c.Report(room, nameof(lights), "the room needs its alarm lights");
        if (alarmbell?.GetComponent<PresetTween>() is null) c.Report(room, nameof(alarmbell), "the alarm bell needs its PresetTween");
    }

    /// <summary>The ceiling light, the switch's image and its two pictures (off, on).</summary>
    public static void Switch(SceneContractContext c, SceneObject room, SceneObject? roofLight, UiImage? switchbtn, Sprite?[]? switchSpr)
    {
        if (roofLight is null) c.Report(room, nameof(roofLight), "the room needs its ceiling light");
        if (switchbtn is null) c.Report(room, nameof(switchbtn), "the room needs the light switch's image");
        if (switchSpr is not { Length: >= 2 } || switchSpr[0] is null || switchSpr[1] is null)
            c.Report(room, nameof(switchSpr), "the light switch needs two pictures: off, then on");
    }

    /// <summary>The field is set.</summary>
    public static bool Set(SceneContractContext c, SceneObject room, object? value, string field)
    {
        if (value is not null) return true;
        c.Report(room, field, "the room needs this object");
        return false;
    }

    /// <summary>An object whose <see cref="UiImage"/> the code changes and whose child 0 it shows and hides.</summary>
    public static void ImageWithChild(SceneContractContext c, SceneObject room, SceneObject? obj, string field)
    {
        if (!Set(c, room, obj, field)) return;
        if (obj!.GetComponent<UiImage>() is null) c.Report(obj, null, $"{field} needs a UiImage (the code changes it)");
        if (obj.ChildCount == 0) c.Report(obj, "children", $"{field} needs child 0, which the code shows and hides");
    }

    /// <summary>A room door: its image is the open door, child 0 what shows while it is open.</summary>
    public static void Door(SceneContractContext c, SceneObject room, SceneObject? door, string field) => ImageWithChild(c, room, door, field);

    /// <summary>A prop that takes figures: named as the figures expect, with a solid collider.</summary>
    public static void NamedSolid(SceneContractContext c, SceneObject room, SceneObject? prop, string field, string name)
    {
        if (!Set(c, room, prop, field)) return;
        if (prop!.Name != name) c.Report(prop, "name", $"{field} is named \"{name}\" so that figures land on it");
        if (prop.GetComponent<Collider2D>() is not { IsTrigger: false })
            c.Report(prop, null, $"{field} needs a solid collider (figures land on solid contacts only)");
    }

    /// <summary>An object with a <typeparamref name="T"/>.</summary>
    public static void With<T>(SceneContractContext c, SceneObject room, SceneObject? obj, string field) where T : Component
    {
        if (!Set(c, room, obj, field)) return;
        if (obj!.GetComponent<T>() is null) c.Report(obj, null, $"{field} needs a {typeof(T).Name}");
    }
}
