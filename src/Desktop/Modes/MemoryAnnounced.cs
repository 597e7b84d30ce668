namespace RescueStation.Desktop.Modes;

/// <summary>
/// The memory probe's announced switches: how many, median and longest ms (load + first frame), managed MiB each
/// allocated (median, most), gen-2 collections; the longest frame while the art was prepared (after the overlay's
/// first), the longest part of one spent uploading, the frames the preparation took (median, most), how many switches
/// found their art prepared, and the longest first frame of the overlay.
/// </summary>
internal sealed record MemoryAnnounced(int Count, double MedianMs, double LongestMs, double MedianMiB, double MostMiB, int Gen2,
    double LongestFrameMs, double LongestUploadMs, double MedianFrames, double MostFrames, int Adopted, double FirstOverlayFrameMs);
