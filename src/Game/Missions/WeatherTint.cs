using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// Dims a picture, a sprite or a particle effect on its own object in the weathers it names (the night, the rain's dark
/// sky), so what draws above the night veil (water drops, a jet) follows the night like everything under it. When the
/// scene starts, the colour of the object's <see cref="UiImage"/>, <see cref="SpriteView"/> and <see cref="ParticleEmitter"/>
/// is multiplied by <see cref="tint"/> (alpha kept) if <see cref="WeatherController.currentWeather"/> is one of
/// <see cref="weathers"/>. Code that later sets a particle colour's alpha (a fire cooling) keeps the tint's colour.
/// </summary>
public sealed class WeatherTint : Component, ISceneDataCheck
{
    /// <summary>The weathers that dim the object.</summary>
    public string[] weathers = { WeatherController.Night };

    /// <summary>The colour multiplied in (alpha ignored).</summary>
    public Color tint = new(0.45f, 0.5f, 0.7f, 1f);

    /// <summary>True once the tint was applied.</summary>
    public bool IsTinted { get; private set; }

    protected override void Start()
    {
        if (System.Array.IndexOf(weathers, WeatherController.currentWeather) < 0) return;
        IsTinted = true;
        if (GetComponent<UiImage>() is { } image) image.Color = Times(image.Color);
        if (GetComponent<SpriteView>() is { } view) view.Color = Times(view.Color);
        if (GetComponent<ParticleEmitter>() is { } emitter) emitter.StartColor = Times(emitter.StartColor);
    }

    private Color Times(Color c) => new(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A);

    /// <inheritdoc />
    public void CheckSceneData(SceneContractContext context)
    {
        if (GetComponent<UiImage>() is null && GetComponent<SpriteView>() is null && GetComponent<ParticleEmitter>() is null)
            context.Report(Owner, "WeatherTint", "needs a UiImage, SpriteView or ParticleEmitter on its object to dim");
    }
}
