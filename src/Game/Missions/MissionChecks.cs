using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>Scene-data rules that the mission controllers share: array lengths and the six sky fields.</summary>
internal static class MissionChecks
{
    /// <summary>Reports an array that is missing, shorter than <paramref name="count"/>, or has an empty entry within the first <paramref name="count"/>.</summary>
    public static void Array<T>(SceneContractContext c, SceneObject o, string field, T?[]? values, int count, string what) where T : class
    {
        if (values is null || values.Length < count)
            c.Report(o, field, $"{what}: needs at least {count} entries, has {values?.Length ?? 0}");
        else
            for (var i = 0; i < count; i++)
                if (values[i] is null) c.Report(o, field, $"{what}: entry {i} is empty");
    }

    /// <summary>The weather check's fields: the sky picture, three skies, the sun, the darkening, the moon and the rain.</summary>
    public static void Sky(SceneContractContext c, SceneObject o, UiImage? skyImg, Sprite?[]? sky, SceneObject? sun, SceneObject? night, SceneObject? moon, SceneObject? rain)
    {
        if (skyImg is null) c.Report(o, "skyImg", "the weather check needs the sky picture");
        Array(c, o, "sky", sky, 3, "the skies (plain, rainy, sunny)");
        foreach (var (field, value) in new[] { ("sun", sun), ("night", night), ("moon", moon), ("rain", rain) })
            if (value is null) c.Report(o, field, "the weather check needs this object");
    }
}
