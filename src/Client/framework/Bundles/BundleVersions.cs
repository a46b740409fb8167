using Engine.Core;

namespace Tavrin;

/// <summary>
/// Which cached versions of a bundle may be deleted, shared by the writer thread and the cache.
/// Every rename into the cache is stamped from one process-wide counter; a sweep that started at
/// stamp S never deletes a version renamed in after S (a newer write that raced it), the version
/// the installed file list names, a file being written (".temp"), or a file the cache keeps for
/// its last complete manifest and file list. A file that cannot be deleted is logged and left.
/// </summary>
internal static class BundleVersions
{
    private static readonly object gate = new();
    private static readonly Dictionary<string, long> renamedAt = new(StringComparer.Ordinal);
    private static long clock;

    /// <summary>How a version is deleted (tests make it fail).</summary>
    internal static Action<string> DeleteFile = File.Delete;

    /// <summary>The md5 the installed file list names for a bundle (the empty text when none); read from any thread.</summary>
    internal static volatile Func<string, string>? ListedMd5;

    /// <summary>Files kept whatever the sweep (full paths); read from any thread.</summary>
    internal static volatile Func<string, bool>? Kept;

    /// <summary>A new stamp: later than every rename recorded so far.</summary>
    public static long Now() => Interlocked.Increment(ref clock);

    /// <summary>Records that a file was just renamed into place.</summary>
    public static void Renamed(string fullPath)
    {
        lock (gate)
            renamedAt[fullPath] = Now();
    }

    /// <summary>
    /// Deletes the versions "{last part of name}-*" in <paramref name="directory"/> other than
    /// <paramref name="keepFullPath"/> that the rules above let go. Returns how many were deleted.
    /// </summary>
    public static int SweepOthers(string directory, string bundleName, string? keepFullPath, long since)
    {
        var prefix = Path.GetFileName(bundleName) + "-";
        var listed = ListedMd5?.Invoke(bundleName) ?? string.Empty;
        var listedFile = listed.Length > 0 ? string.Format(AssetBundleManager.BundleFileNameFormat, Path.GetFileName(bundleName), listed) : null;
        var kept = Kept;
        int deleted = 0;
        string[] files;
        try
        {
            if (!Directory.Exists(directory))
                return 0;
            files = Directory.GetFiles(directory, prefix + "*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"BundleFileWriter: '{directory}' could not be listed: {e.Message}");
            return 0;
        }
        foreach (var file in files)
        {
            var fileName = Path.GetFileName(file);
            var full = Path.GetFullPath(file);
            if (!fileName.StartsWith(prefix, StringComparison.Ordinal) || fileName.EndsWith(BundleFileWriter.TempSuffix, StringComparison.Ordinal))
                continue;
            if (string.Equals(full, keepFullPath, StringComparison.Ordinal) || string.Equals(fileName, listedFile, StringComparison.Ordinal))
                continue;
            if (kept?.Invoke(full) == true)
                continue;
            lock (gate)
            {
                if (renamedAt.TryGetValue(full, out var stamp) && stamp > since)
                    continue;
                renamedAt.Remove(full);
            }
            try
            {
                DeleteFile(file);
                deleted++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"BundleFileWriter: the older version '{file}' could not be deleted: {e.Message}");
            }
        }
        return deleted;
    }
}
