/*
 * Works out the paths needed to start the app: its dll, the checkout root and the dotnet host.
 * Environment variables come first for the dll and the host; otherwise the code climbs from the
 * test assembly's folder to the one holding Quartet.sln.
 */
namespace Quartet.EndToEnd.Harness;

/// <summary>Finds the built app: QUARTET_APP_DLL, else the app project's output of this build configuration.</summary>
public static class AppLocator
{
    public static string Dll()
    {
        string? given = Environment.GetEnvironmentVariable("QUARTET_APP_DLL");
        if (!string.IsNullOrEmpty(given))
        {
            // A wrong path throws instead of falling back, so the tests never run a different
            // build unnoticed.
            return File.Exists(given) ? given : throw new FileNotFoundException($"QUARTET_APP_DLL points at {given}, which does not exist");
        }

        // This assembly runs from tests/Quartet.EndToEnd/bin/<Configuration>/<framework>/.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // For a folder ending in bin/Release/X this gives X, and the parent gives Release, so the
        // app is taken from the matching build.
        string framework = here.Name;
        string configuration = here.Parent?.Name ?? "Debug";
        for (DirectoryInfo? d = here; d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Quartet.sln")))
            {
                string dll = Path.Combine(d.FullName, "src", "Quartet", "bin", configuration, framework, "Quartet.dll");
                if (File.Exists(dll))
                {
                    return dll;
                }

                // The solution folder was found, so climbing further would not help.
                throw new FileNotFoundException($"the app is not built at {dll}; run dotnet build first");
            }
        }

        throw new DirectoryNotFoundException($"no Quartet.sln above {here.FullName}");
    }

    /// <summary>The checkout this test run is built from (the folder of Quartet.sln).</summary>
    public static string RepositoryRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Quartet.sln")))
            {
                return d.FullName;
            }
        }

        throw new DirectoryNotFoundException($"no Quartet.sln above {AppContext.BaseDirectory}");
    }

    /// <summary>The dotnet host that runs the app.</summary>
    public static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // A missing file falls back to the plain command name, looked up on the PATH.
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }
}
