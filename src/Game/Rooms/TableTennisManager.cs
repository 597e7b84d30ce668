using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The gym's controller. For now it holds what the figures use: the weighing needle, the rackets and their places,
/// the table and the ball, the rackets' starting positions, and <see cref="GetActivebtn"/>. Start: publishes
/// <see cref="instance"/>, records the rackets' world positions (right, then left) and asks for the bottom banner.
/// The rest of the room (door, punching bag, racket handlers, alarm, light switch, panel) is still to come.
/// </summary>
public sealed class TableTennisManager : Component
{
    /// <summary>The gym controller that started last; test it with the liveness check.</summary>
    public static TableTennisManager? instance;

    /// <summary>The weighing machine's needle, with a <see cref="PresetTween"/>; its parent's collider is switched by the figures.</summary>
    public SceneObject? needle;

    /// <summary>The left racket, with a <see cref="Button"/>.</summary>
    public SceneObject? racketLeft;

    /// <summary>The right racket, with a <see cref="Button"/>.</summary>
    public SceneObject? racketRight;

    /// <summary>The left racket place (named "racketleftCol"); free exactly while its collider is enabled.</summary>
    public SceneObject? racketLeftCol;

    /// <summary>The right racket place (named "racketRightCol"); free exactly while its collider is enabled.</summary>
    public SceneObject? racketRightCol;

    /// <summary>The table, parent of both rackets while nobody holds them.</summary>
    public SceneObject? table;

    /// <summary>The ball, with a <see cref="PresetTween"/>; hidden while a place is free.</summary>
    public SceneObject? ball;

    /// <summary>The world position of <see cref="racketLeft"/> when the gym started.</summary>
    public Vector3 posleft;

    /// <summary>The world position of <see cref="racketRight"/> when the gym started.</summary>
    public Vector3 posRight;

    /// <summary>Publishes the controller, records the rackets' positions, asks for the banner.</summary>
    protected override void Start()
    {
        instance = this;
        posRight = racketRight.Need(nameof(racketRight)).Position;
        posleft = racketLeft.Need(nameof(racketLeft)).Position;
        AdManager.instance.Need("the ad service").bannerShow();
    }

    /// <summary>
    /// Called by the figures after every change of players. While at least one racket place is free (its collider
    /// enabled) both racket buttons are disabled and the ball is hidden; with both places taken both buttons are
    /// enabled (the ball stays as it is until a racket is pressed).
    /// </summary>
    public void GetActivebtn()
    {
        if (racketRightCol.Collider(nameof(racketRightCol)).Enabled || racketLeftCol.Collider(nameof(racketLeftCol)).Enabled)
        {
            racketRight.Get<Button>(nameof(racketRight)).Enabled = false;
            racketLeft.Get<Button>(nameof(racketLeft)).Enabled = false;
            ball.Need(nameof(ball)).SetActive(false);
        }
        else
        {
            racketRight.Get<Button>(nameof(racketRight)).Enabled = true;
            racketLeft.Get<Button>(nameof(racketLeft)).Enabled = true;
        }
    }
}
