/*
 * Chooses the data folder and tests it. Resolve takes the first usable of the option, the
 * environment variable, XDG_DATA_HOME and the home folder; it touches no disk, so Prepare has to
 * run on its result before files are opened there.
 */
namespace CoilArena.Desktop;

/// <summary>Where the profile, analytics and log live.</summary>
public static class DataFolder
{
    public const string ENVIRONMENT_VARIABLE = "COILARENA_DATA_DIR";

    public static string Resolve(string? option)
    {
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        var env = Environment.GetEnvironmentVariable(ENVIRONMENT_VARIABLE);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is passed over, whereas a relative option or variable above is
        // resolved against the current directory.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "coilarena");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "coilarena");
    }

    /// <summary>Creates the folder and proves it can be written; the message names the folder otherwise.</summary>
    public static void Prepare(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            var probe = Path.Combine(path, ".write-test");
            // CreateDirectory succeeds on a folder that already exists, even a read-only one, so
            // only a real write settles it.
            File.WriteAllText(probe, "");
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new OptionException($"the data folder '{Options.Shown(path)}' cannot be written: {Options.Shown(e.Message.Replace(path, "it"), 200)}");
        }
    }
}
