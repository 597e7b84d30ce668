namespace RescueStation.Platform;

/// <summary>Which sprites and sounds exist, by content name; scene loading checks every sprite and sound it sets against it.</summary>
public interface IAssetCatalog
{
    bool HasSprite(string name);
    bool HasSound(string name);
}
