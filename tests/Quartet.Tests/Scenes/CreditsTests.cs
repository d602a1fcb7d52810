using System.Xml.Linq;
using Quartet.Scenes;

namespace Quartet.Tests.Scenes;

public class CreditsTests
{
    [Fact]
    public void The_credits_name_every_library_the_app_ships_with_a_licence()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        while (here is not null && !File.Exists(Path.Combine(here.FullName, "Quartet.sln")))
        {
            here = here.Parent;
        }

        Assert.NotNull(here);
        // The app and the two layers under it: what a player installs (not the tools or the score board server).
        string[] shipped = ["Quartet", "Quartet.Platform", "Quartet.Platform.Desktop"];
        var packages = shipped.Select(p => Path.Combine(here.FullName, "src", p, p + ".csproj"))
            .SelectMany(f => XDocument.Load(f).Descendants("PackageReference"))
            .Select(p => (string?)p.Attribute("Include"))
            .OfType<string>()
            .Distinct()
            .ToList();
        Assert.NotEmpty(packages);

        // A credit covers the packages whose names start with its first word (MonoGame, SkiaSharp …).
        foreach (string package in packages)
        {
            Assert.True(
                Credits.Libraries.Any(c => package.StartsWith(c.Library.Split(' ')[0], StringComparison.OrdinalIgnoreCase) && c.Licence.Length > 0),
                $"{package} is shipped but not in the credits: add it with its licence to Credits.Libraries");
        }

        Assert.Matches(@"^\d+\.\d+\.\d+", Credits.Version);
    }
}
