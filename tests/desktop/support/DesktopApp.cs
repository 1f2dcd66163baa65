using System.Diagnostics;
using System.Reflection;

namespace CityDrive.Desktop.Tests;

/// <summary>What a run of the game printed and how it ended.</summary>
public sealed record RunResult(int ExitCode, string Output, string Errors)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Errors}";
}

/// <summary>
/// Starts the real game executable, built by the project reference into src/desktop's own output
/// folder with the same configuration as these tests, directly or under Xvfb.
/// </summary>
public static class DesktopApp
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public static string DllPath { get; } = Locate();

    /// <summary>The folder holding CityDrive.sln.</summary>
    public static string RepositoryRoot { get; } = FindRoot();

    public static RunResult Run(params string[] args) => Start(DotnetHost(), [DllPath, .. args], removed: []);

    /// <summary>Runs the game with these environment variables taken away.</summary>
    public static RunResult RunWithout(string[] variables, params string[] args) => Start(DotnetHost(), [DllPath, .. args], variables);

    /// <summary>Runs the game with these environment variables set.</summary>
    public static RunResult RunWith(IReadOnlyDictionary<string, string> variables, params string[] args) =>
        Start(DotnetHost(), [DllPath, .. args], removed: [], variables);

    /// <summary>Starts the game and leaves it running: the test reads its output and ends it.</summary>
    public static Process Launch(params string[] args) => Process.Start(StartInfo(DotnetHost(), [DllPath, .. args]))!;

    /// <summary>Runs the game in a window on a virtual 1280×720 screen.</summary>
    public static RunResult RunUnderXvfb(params string[] args)
    {
        if (!OnPath("xvfb-run"))
        {
            Assert.Fail("xvfb-run is not installed; the window tests need it (apt-get install xvfb, as .ci/run does).");
        }
        return Start("xvfb-run", ["-a", "-s", "-screen 0 1280x720x24", DotnetHost(), DllPath, .. args], removed: []);
    }

    private static RunResult Start(string program, string[] args, string[] removed, IReadOnlyDictionary<string, string>? added = null)
    {
        ProcessStartInfo start = StartInfo(program, args);
        foreach (string variable in removed) start.Environment.Remove(variable);
        foreach ((string name, string value) in added ?? new Dictionary<string, string>()) start.Environment[name] = value;
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not end within {Timeout.TotalSeconds} s: {program} {string.Join(' ', args)}");
        }
        // A child left holding the pipes (xvfb-run's server) must not hang the run on the output's end.
        if (!Task.WaitAll([output, errors], Timeout)) Assert.Fail($"The game's output did not end within {Timeout.TotalSeconds} s: {program} {string.Join(' ', args)}");
        return new RunResult(process.ExitCode, output.Result, errors.Result);
    }

    private static ProcessStartInfo StartInfo(string program, string[] args)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in args) start.ArgumentList.Add(arg);
        return start;
    }

    /// <summary>The dotnet host running these tests, so the game runs on the same runtime.</summary>
    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(dir => File.Exists(Path.Combine(dir, program)));

    private static string Locate()
    {
        string configuration = typeof(DesktopApp).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        string framework = new DirectoryInfo(AppContext.BaseDirectory).Name;
        string dll = Path.Combine(FindRoot(), "src", "desktop", "bin", configuration, framework, "CityDrive.Desktop.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"The game is not built at {dll}.");
        return dll;
    }

    private static string FindRoot()
    {
        DirectoryInfo? root = new(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "CityDrive.sln"))) root = root.Parent;
        return root?.FullName ?? throw new InvalidOperationException($"No CityDrive.sln above {AppContext.BaseDirectory}.");
    }
}
