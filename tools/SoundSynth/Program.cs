/*
 * Turns the command line into one of two runs, rendering the clips or checking those on disk, and
 * searches for the repository only when no folder is given.
 */
namespace SoundSynth;

/// <summary>
/// dotnet run --project tools/SoundSynth -- [folder]          writes the clips (default: Resources/Sounds)
/// dotnet run --project tools/SoundSynth -- --check [folder]  measures the clips already there
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        bool check = args.Contains("--check");
        // The folder may come before or after --check, since anything starting with -- is passed
        // over here.
        string? folderArg = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal));
        string folder = folderArg != null ? Path.GetFullPath(folderArg) : DefaultFolder();

        if (check)
        {
            // A false result becomes exit code 1, so a calling script can detect it.
            return ClipCheck.Run(folder, Console.Out) ? 0 : 1;
        }

        Synth.WriteAll(folder);
        Console.WriteLine($"Wrote {Synth.Clips.Count} clips to {folder}");
        return 0;
    }

    private static string DefaultFolder()
    {
        // The search from the program's own folder runs only if the working directory and its
        // ancestors hold no repository.
        string root = FindRepoRoot(Directory.GetCurrentDirectory())
            ?? FindRepoRoot(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("Cannot find the repository root (a folder with .git or a solution file); pass the output folder.");
        return Path.Combine(root, "Resources", "Sounds");
    }

    private static string? FindRepoRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            // In a linked worktree or submodule .git is a file, not a folder.
            bool hasGit = Directory.Exists(Path.Combine(dir.FullName, ".git")) || File.Exists(Path.Combine(dir.FullName, ".git"));
            bool hasSolution = dir.EnumerateFiles("*.sln").Any() || dir.EnumerateFiles("*.slnx").Any();
            if (hasGit || hasSolution)
            {
                return dir.FullName;
            }
        }

        return null;
    }
}
