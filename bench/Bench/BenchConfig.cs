using System.Runtime.CompilerServices;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Toolchains;
using BenchmarkDotNet.Toolchains.CsProj;
using BenchmarkDotNet.Toolchains.DotNetCli;

namespace TinyGarage.Bench;

/// <summary>
/// BenchmarkDotNet builds each benchmark run as a small project beside this one, and finds this project by looking for
/// a project file named after the assembly. Ours is Bench.csproj while the assembly is TinyGarage.Bench (the game lets
/// that name see its internals), so the config points the build at the project file directly.
/// </summary>
internal static class BenchConfig
{
    /// <summary>The config for the switcher; <paramref name="args"/> are read only for the job name (--job / -j).</summary>
    public static IConfig Create(string[] args)
    {
        var project = new FileInfo(Path.Combine(BenchDirectory(), "Bench.csproj"));
        // The stock settings leave the CLI path, the packages path and the runtime version unset (null: the SDK's
        // defaults), though the constructors below are annotated as wanting strings.
        var settings = NetCoreAppSettings.NetCoreApp10_0;
        var toolchain = new Toolchain(
            "net10.0 (Bench.csproj)",
            new ProjectGenerator(settings, project),
            new DotNetCliBuilder(settings.TargetFrameworkMoniker, settings.CustomDotNetCliPath),
            new DotNetCliExecutor(settings.CustomDotNetCliPath!));

        // A job given in the config replaces the one named on the command line, so the name is read here and the
        // toolchain added to that job.
        var job = JobNamed(args).WithToolchain(toolchain).AsDefault();
        return DefaultConfig.Instance
            .AddJob(job)
            .WithArtifactsPath(Path.Combine(BenchDirectory(), "BenchmarkDotNet.Artifacts"));
    }

    private static Job JobNamed(string[] args)
    {
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] is not ("--job" or "-j")) continue;
            return args[i + 1].ToLowerInvariant() switch
            {
                "dry" => Job.Dry,
                "short" => Job.ShortRun,
                "medium" => Job.MediumRun,
                "long" => Job.LongRun,
                "verylong" => Job.VeryLongRun,
                _ => Job.Default,
            };
        }
        return Job.Default;
    }

    /// <summary>This source file's folder, which is the project's.</summary>
    private static string BenchDirectory([CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;

    private sealed class ProjectGenerator : CsProjGenerator
    {
        private readonly FileInfo _project;

        public ProjectGenerator(NetCoreAppSettings settings, FileInfo project)
            : base(settings.TargetFrameworkMoniker, settings.CustomDotNetCliPath!, settings.PackagesPath!, settings.RuntimeFrameworkVersion!)
        {
            _project = project;
        }

        protected override FileInfo GetProjectFilePath(Type benchmarkTarget, ILogger logger) =>
            _project.Exists ? _project : base.GetProjectFilePath(benchmarkTarget, logger);
    }
}
