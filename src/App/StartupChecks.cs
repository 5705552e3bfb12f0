namespace RollRecall.App;

/// <summary>
/// Checks made before the window opens, so that nothing the player kept or typed can stop a start or
/// crash the game later: each either settles on something that works (with a warning) or gives the one
/// line that says what is wrong.
/// </summary>
public static class StartupChecks
{
    /// <summary>The window sizes the command line accepts; a kept size is held to the same range.</summary>
    public const int MinSize = 200, MaxSize = 16384;

    /// <summary>
    /// The window size to open: the command line's when given, else the kept one when it is in range, else
    /// the default; a kept size is shrunk (keeping its shape) to fit the screen when the screen is known.
    /// </summary>
    public static (int Width, int Height) WindowSize(Options options, Settings kept, int screenWidth, int screenHeight, Action<string> warn)
    {
        if (options.SizeGiven) return (options.Width, options.Height);
        int w = kept.WindowWidth, h = kept.WindowHeight;
        if (w == 0 && h == 0) return (options.Width, options.Height);
        if (w < MinSize || h < MinSize || w > MaxSize || h > MaxSize)
        {
            warn($"settings: the kept window size {w}x{h} is outside {MinSize} to {MaxSize} pixels; using {options.Width}x{options.Height}");
            return (options.Width, options.Height);
        }
        if (screenWidth > 0 && screenHeight > 0 && (w > screenWidth || h > screenHeight))
        {
            double scale = Math.Min((double)screenWidth / w, (double)screenHeight / h);
            int fw = Math.Max(MinSize, (int)(w * scale)), fh = Math.Max(MinSize, (int)(h * scale));
            warn($"settings: the kept window size {w}x{h} is larger than the screen ({screenWidth}x{screenHeight}); using {fw}x{fh}");
            return (fw, fh);
        }
        return (w, h);
    }

    /// <summary>
    /// Whether the game opens fullscreen: --fullscreen always does, --windowed chooses a window, and
    /// otherwise the choice kept from last time holds.
    /// </summary>
    public static bool StartsFullscreen(Options options, Settings kept) => options.Fullscreen || (!options.SizeGiven && kept.Fullscreen);

    /// <summary>Null when screenshots can be written to the folder (made if missing), else why not.</summary>
    public static string? ShotFolderProblem(string folder)
    {
        try
        {
            if (File.Exists(folder)) return $"'{folder}' is a file, not a folder";
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".rollrecall-write-test-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The system's own words name whichever path failed, often not the folder itself.
            return e is UnauthorizedAccessException ? $"'{folder}' is not writable for this user" : $"'{folder}' cannot be made or written to ({e.Message})";
        }
    }

    /// <summary>
    /// Null when the default data folder found from the environment is a full path, else why not: with
    /// an empty or relative HOME (and no XDG_DATA_HOME) it would be a folder under wherever the game was
    /// started, and saves would land in a different place each time.
    /// </summary>
    public static string? DefaultDataFolderProblem(string folder)
    {
        if (Path.IsPathFullyQualified(folder)) return null;
        var home = Environment.GetEnvironmentVariable("HOME");
        var why = string.IsNullOrEmpty(home) ? "HOME is not set and the user has no home folder"
            : !Path.IsPathFullyQualified(home) ? $"HOME ('{home}') is not a full path"
            : $"HOME ('{home}') does not exist";
        return $"cannot find a data folder: {why}, and XDG_DATA_HOME names none; say where to keep the progress with --data-dir DIR";
    }

    /// <summary>Null when the data folder exists or could be made, else why not.</summary>
    public static string? DataFolderProblem(string folder)
    {
        if (File.Exists(folder)) return $"'{folder}' is a file, not a folder";
        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"'{folder}' cannot be created: {e.Message}";
        }
    }
}
