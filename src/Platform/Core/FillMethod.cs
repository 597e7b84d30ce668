namespace RescueStation.Platform;

/// <summary>How an image is partly shown by its fill amount.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial90, Radial180, Radial360 }
