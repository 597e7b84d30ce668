using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// A lock opened by watching a rewarded ad. Once opened it hides itself and remembers, under its object's name in the
/// device preferences, that it is open, so it stays open in every later visit and after a restart.
/// The locked item is <see cref="lockedItem"/>, or the lock's parent when that is empty (a lock that shows only with
/// one screen sits on that screen and names the button it covers). While the lock is shown the item does not answer: its button is made
/// non-interactable (and given back when the lock opens or goes away with its item), and the lock's own area is
/// expected to cover the whole item, so a tap anywhere on the item reaches the lock; the scene checker reports a lock
/// that does not.
/// </summary>
public sealed class RewardedVideoAdCaller : Component, ISceneDataCheck
{
    /// <summary>The lock the next reward is for.</summary>
    public static SceneObject? callBackAdmob;

    /// <summary>The item this lock locks (scene data); empty: the lock's parent.</summary>
    public SceneObject? lockedItem;

    private Button? _blocked;

    private SceneObject? Item => lockedItem ?? Owner.Parent;

    protected override void OnEnable()
    {
        if (Runtime.Device.Preferences.GetInt(Owner.Name, 0) != 0)
        {
            VideoWatches();
            return;
        }
        if (Item?.GetComponent<Button>() is { Interactable: true } item)
        {
            item.Interactable = false;
            _blocked = item;
        }
    }

    protected override void OnDisable()
    {
        if (_blocked.IsAlive()) _blocked.Interactable = true;
        _blocked = null;
    }

    /// <summary>Bound to the lock's button: records this lock as the reward's target, when the device is online.</summary>
    public void WatchRewardedVideo()
    {
        if (Runtime.Device.Network.IsReachable) callBackAdmob = Owner;
    }

    /// <summary>Opens the lock for good.</summary>
    public void VideoWatches()
    {
        Log.Info("Video watched");
        Runtime.Device.Preferences.SetInt(Owner.Name, 1);
        Owner.SetActive(false);
    }

    /// <summary>A lock sits on (or names) the item it locks and its touch area covers the whole of the item's rectangle.</summary>
    public void CheckSceneData(SceneContractContext context)
    {
        var item = Item;
        if (item is null)
        {
            context.Report(Owner, null, "a lock sits on the item it locks, or names it in lockedItem: it needs one of the two");
            return;
        }
        if (Owner.GetComponent<UiImage>() is not { RaycastTarget: true } && Owner.GetComponent<SpriteView>() is not { RaycastTarget: true })
        {
            context.Report(Owner, null, "a lock needs a touch area (an image that takes taps) covering the item it locks");
            return;
        }
        if (item.Size.X <= 0 || item.Size.Y <= 0) return;
        foreach (var corner in Corners(item))
        {
            if (!Covers(Owner, item.TransformPoint(corner)))
            {
                context.Report(Owner, null, $"a lock must cover the whole item it locks ('{item.Name}'): a tap on the item outside the lock takes the item for free");
                return;
            }
        }
    }

    private static IEnumerable<Vector2> Corners(SceneObject o)
    {
        var min = -o.Pivot * o.Size;
        var max = (Vector2.One - o.Pivot) * o.Size;
        yield return min;
        yield return max;
        yield return new Vector2(min.X, max.Y);
        yield return new Vector2(max.X, min.Y);
    }

    /// <summary>Whether a world point lies in the object's rectangle, give or take half a unit of its own (half a pixel on a canvas).</summary>
    private static bool Covers(SceneObject o, Vector2 world)
    {
        if (!Matrix3x2.Invert(o.LocalToWorld, out var inverse)) return false;
        var p = Vector2.Transform(world, inverse);
        const float slack = 0.5f;
        var a = -o.Pivot * o.Size;
        var b = (Vector2.One - o.Pivot) * o.Size;
        var min = Vector2.Min(a, b) - new Vector2(slack);
        var max = Vector2.Max(a, b) + new Vector2(slack);
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }
}
