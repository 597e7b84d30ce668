using System.Numerics;

namespace RescueStation.Platform;

/// <summary>What a contact or trigger callback receives: the other object, its name, tag and transform.</summary>
public sealed class ContactInfo
{
    public ContactInfo(SceneObject other, Component? otherCollider = null, Vector2 point = default, Vector2 normal = default)
    {
        Other = other;
        OtherCollider = otherCollider;
        Point = point;
        Normal = normal;
    }

    /// <summary>The object on the other side of the contact.</summary>
    public SceneObject Other { get; }

    /// <summary>The collider of the other side that took part.</summary>
    public Component? OtherCollider { get; }

    /// <summary>A world point of the contact (zero for triggers).</summary>
    public Vector2 Point { get; }

    /// <summary>The contact normal, pointing from this side towards the other (zero for triggers).</summary>
    public Vector2 Normal { get; }

    public string Name => Other.Name;

    public string Tag => Other.Tag;

    /// <summary>The other object's transform: the object itself carries it.</summary>
    public SceneObject Transform => Other;
}
