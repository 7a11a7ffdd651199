namespace Tunova.UI;

/// <summary>The storage check made before an audio download; the device is never probed.</summary>
public static class DiskCheck
{
    /// <summary>Bytes free for downloads: always the largest value, since no probe is made.</summary>
    public static long FreeSpace => long.MaxValue;

    /// <summary>Whether a download of the announced size may start: exactly when the size is not negative.</summary>
    public static bool CheckSize(long size) => size >= 0;
}
