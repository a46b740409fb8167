using Engine.Core;

namespace Tavrin;

/// <summary>
/// Which cached versions of a bundle may be deleted, shared by the writer thread and the cache.
/// Every rename into the cache is stamped from one process-wide counter; a sweep that started at
/// stamp S never deletes a version renamed in after S (a newer write that raced it), the version
/// the installed file list names, a file being written (".temp"), or a file the cache keeps for
/// its last complete manifest and file list. A file that cannot be deleted is logged and left.
/// <para>
/// A sweep does not list the folder each time: each folder's file names are listed once, then
/// kept up to date by this process's own renames and deletions (a name may stay after its file
/// went; that costs one delete of nothing). Installing a file list lists the folders again
/// (<see cref="Relist"/>), so what anything else put in the cache is swept at the next start.
/// </para>
/// </summary>
internal static class BundleVersions
{
    private static readonly object gate = new();
    private static readonly Dictionary<string, long> renamedAt = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, HashSet<string>> folders = new(StringComparer.Ordinal);
    private static long clock;

    /// <summary>How a version is deleted (tests make it fail).</summary>
    internal static Action<string> DeleteFile = File.Delete;

    /// <summary>The md5 the installed file list names for a bundle (the empty text when none); read from any thread.</summary>
    internal static volatile Func<string, string>? ListedMd5;

    /// <summary>Files kept whatever the sweep (full paths); read from any thread.</summary>
    internal static volatile Func<string, bool>? Kept;

    /// <summary>A new stamp: later than every rename recorded so far.</summary>
    public static long Now() => Interlocked.Increment(ref clock);

    /// <summary>
    /// Records that a file is about to be renamed into place (call it before the rename, so no sweep
    /// that started earlier can see the new file unstamped).
    /// </summary>
    public static void Renaming(string fullPath)
    {
        lock (gate)
        {
            renamedAt[fullPath] = Now();
            if (folders.TryGetValue(Path.GetDirectoryName(fullPath)!, out var names))
                names.Add(Path.GetFileName(fullPath));
        }
    }

    /// <summary>Forgets every folder's names (the cache folder was emptied, or a new start).</summary>
    public static void Forget()
    {
        lock (gate)
            folders.Clear();
    }

    /// <summary>Lists <paramref name="directory"/> again, adding what is there to the names known; false when it cannot be listed.</summary>
    public static bool Relist(string directory)
    {
        directory = Path.GetFullPath(directory);
        lock (gate)
            return List(directory) is not null;
    }

    /// <summary>The names known in a full folder path, listing it when it was never listed; null when it cannot be listed. Under the gate.</summary>
    private static HashSet<string>? Names(string directory) =>
        folders.TryGetValue(directory, out var names) ? names : List(directory);

    private static HashSet<string>? List(string directory)
    {
        if (!folders.TryGetValue(directory, out var names))
            names = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            if (Directory.Exists(directory))
                foreach (var file in Directory.EnumerateFiles(directory))
                    names.Add(Path.GetFileName(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"BundleFileWriter: '{directory}' could not be listed: {e.Message}");
            return null;
        }
        folders[directory] = names;
        return names;
    }

    /// <summary>
    /// Deletes the versions "{last part of name}-*" in <paramref name="directory"/> other than
    /// <paramref name="keepFullPath"/> that the rules above let go. Returns how many were deleted.
    /// </summary>
    public static int SweepOthers(string directory, string bundleName, string? keepFullPath, long since)
    {
        directory = Path.GetFullPath(directory);
        var prefix = Path.GetFileName(bundleName) + "-";
        var listed = ListedMd5?.Invoke(bundleName) ?? string.Empty;
        var listedFile = listed.Length > 0 ? string.Format(AssetBundleManager.BundleFileNameFormat, Path.GetFileName(bundleName), listed) : null;
        var kept = Kept;
        List<string>? candidates = null;
        lock (gate)
        {
            if (Names(directory) is not { } names)
                return 0;
            foreach (var fileName in names)
            {
                if (fileName.StartsWith(prefix, StringComparison.Ordinal) && !fileName.EndsWith(BundleFileWriter.TempSuffix, StringComparison.Ordinal)
                    && !string.Equals(fileName, listedFile, StringComparison.Ordinal))
                    (candidates ??= new List<string>()).Add(fileName);
            }
        }
        if (candidates is null)
            return 0;
        int deleted = 0;
        foreach (var fileName in candidates)
        {
            var full = Path.Combine(directory, fileName);
            if (string.Equals(full, keepFullPath, StringComparison.Ordinal) || kept?.Invoke(full) == true)
                continue;
            // Under the gate, so a rename of this very path cannot come between the check and the delete.
            lock (gate)
            {
                if (renamedAt.TryGetValue(full, out var stamp) && stamp > since)
                    continue;
                try
                {
                    bool existed = File.Exists(full);
                    DeleteFile(full);
                    renamedAt.Remove(full);
                    if (folders.TryGetValue(directory, out var names))
                        names.Remove(fileName);
                    if (existed)
                        deleted++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"BundleFileWriter: the older version '{full}' could not be deleted: {e.Message}");
                }
            }
        }
        return deleted;
    }
}
