namespace RescueStation.Platform;

/// <summary>The device's persistent preferences: an integer by string key.</summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);
    void DeleteKey(string key);
    /// <summary>Writes pending changes (implementations may also write on every change).</summary>
    void Save();
}
