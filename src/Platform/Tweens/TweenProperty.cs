namespace RescueStation.Platform;

/// <summary>What a <see cref="PresetTween"/> animates.</summary>
public enum TweenProperty
{
    /// <summary><see cref="SceneObject.LocalPosition"/>, from <see cref="PresetTween.From"/> to <see cref="PresetTween.To"/>.</summary>
    LocalPosition,

    /// <summary><see cref="SceneObject.LocalRotation"/> in degrees, from <see cref="PresetTween.FromValue"/> to <see cref="PresetTween.ToValue"/>.</summary>
    LocalRotation,

    /// <summary><see cref="SceneObject.LocalScale"/>, from <see cref="PresetTween.From"/> to <see cref="PresetTween.To"/>.</summary>
    LocalScale,

    /// <summary>The alpha of the target's image (or sprite view, or text label), from <see cref="PresetTween.FromValue"/> to <see cref="PresetTween.ToValue"/>.</summary>
    ImageAlpha,

    /// <summary>The fill amount of the target's <see cref="UiImage"/>, from <see cref="PresetTween.FromValue"/> to <see cref="PresetTween.ToValue"/>.</summary>
    ImageFill,

    /// <summary>The whole colour of the target's image (or sprite view, or text label), from <see cref="PresetTween.FromColor"/> to <see cref="PresetTween.ToColor"/>.</summary>
    Color,
}
