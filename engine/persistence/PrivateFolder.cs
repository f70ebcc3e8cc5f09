namespace Hearth;

/// <summary>
/// Makes the folders the game writes its own files into (preferences, keys, logs): readable by the user only, since
/// they hold progress, key material and whatever the log says.
/// </summary>
public static class PrivateFolder
{
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// Creates <paramref name="path"/> and any missing parents as the user's only. A folder that is already there is
    /// left as it is, except the game's own folder (named <see cref="Application.Folder"/>), which an older version may
    /// have made readable by everyone.
    /// </summary>
    public static void Create(string path)
    {
        string full = Path.GetFullPath(path);
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(full);
            return;
        }

        if (!Directory.Exists(full))
        {
            // The mode given to CreateDirectory reaches only the last folder, so each missing one is made in turn.
            var missing = new Stack<string>();
            for (string? folder = full; folder != null && !Directory.Exists(folder); folder = Path.GetDirectoryName(folder))
            {
                missing.Push(folder);
            }

            while (missing.Count > 0)
            {
                Directory.CreateDirectory(missing.Pop(), OwnerOnly);
            }

            return;
        }

        if (string.Equals(Path.GetFileName(Path.TrimEndingDirectorySeparator(full)), Application.Folder, StringComparison.Ordinal))
        {
            try
            {
                if ((File.GetUnixFileMode(full) & ~OwnerOnly) != 0)
                {
                    File.SetUnixFileMode(full, OwnerOnly);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Someone else's folder: it still works, just not private.
            }
        }
    }
}
