using RescueStation.Game.Tests.Shell;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Rooms;

/// <summary>Pieces the room scenes are built from, made in code the way the scene files make them.</summary>
internal static class RoomFixtures
{
    /// <summary>The sound manager, the overlay, the ad pacing and the ad service every room carries.</summary>
    public static (SoundManager Sounds, LoadingScene Overlay) AddShell(Scene s)
    {
        var sounds = ShellFixtures.AddSoundManager(s);
        var overlay = ShellFixtures.AddOverlay(s, "", wait: 0);
        ShellFixtures.AddPacer(s);
        return (sounds, overlay);
    }

    public static StateAnimator AddPanel(Scene s)
    {
        var panel = new StateAnimator();
        panel.States.Add(new AnimatorState { Name = "gridOpen", Length = 0.3f });
        panel.States.Add(new AnimatorState { Name = "gridClose", Length = 0.3f });
        s.CreateObjectUnwoken("Panel").AddComponentDeferred(panel);
        return panel;
    }

    /// <summary>An object with an image and a hidden child 0 (a door's way through, a curtain drawn open, a lid up).</summary>
    public static SceneObject ImageWithChild(Scene s, string name, float alpha = 1f)
    {
        var o = s.CreateObjectUnwoken(name);
        o.AddComponentDeferred(new UiImage { Color = Color.White.WithAlpha(alpha) });
        s.CreateObjectUnwoken(name + "Child", o).SetActive(false);
        return o;
    }

    public static SceneObject Hidden(Scene s, string name, SceneObject? parent = null)
    {
        var o = s.CreateObjectUnwoken(name, parent);
        o.SetActive(false);
        return o;
    }

    /// <summary>A prop with a solid box collider, enabled or not.</summary>
    public static SceneObject Solid(Scene s, string name, bool enabled = true, SceneObject? parent = null)
    {
        var o = s.CreateObjectUnwoken(name, parent);
        o.Size = new System.Numerics.Vector2(1, 1);
        o.AddComponentDeferred(new BoxCollider2D { Enabled = enabled });
        return o;
    }

    public static int Plays(GameRuntime rt, string clip) => ((SilentSoundBackend)rt.Device.Sound).Plays.Count(p => p.Clip == clip);
}
