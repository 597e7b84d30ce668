namespace RescueStation.Platform;

/// <summary>
/// The coloured part of an object that tweens and animators tint: its <see cref="UiImage"/>, else its
/// <see cref="SpriteView"/>, else its <see cref="TextLabel"/>.
/// </summary>
internal static class Tint
{
    /// <summary>The first live image, sprite view or label on <paramref name="obj"/>, in that order of preference.</summary>
    public static Renderer? Find(SceneObject obj)
    {
        Renderer? view = null, label = null;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is UiImage image) return image;
            if (c is SpriteView sv) view ??= sv;
            else if (c is TextLabel tl) label ??= tl;
        }
        return view ?? label;
    }

    public static Color Get(Renderer r) => r switch
    {
        UiImage i => i.Color,
        SpriteView s => s.Color,
        TextLabel t => t.Color,
        _ => Color.White,
    };

    public static void Set(Renderer r, Color c)
    {
        switch (r)
        {
            case UiImage i: i.Color = c; break;
            case SpriteView s: s.Color = c; break;
            case TextLabel t: t.Color = c; break;
        }
    }

    /// <summary>Sets the sprite of an image or sprite view; false for a label.</summary>
    public static bool SetSprite(Renderer r, Sprite? sprite)
    {
        switch (r)
        {
            case UiImage i: i.Sprite = sprite; return true;
            case SpriteView s: s.Sprite = sprite; return true;
            default: return false;
        }
    }
}
