namespace Cinderwing.Game.Tests.Structure;

/// <summary>The repository's C# sources as the tests find them from their own output folder.</summary>
public static class SourceTree
{
    /// <summary>The <c>src</c> folder of the checkout these tests were built from.</summary>
    public static string Src()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "src", "Cinderwing.Game", "Cinderwing.Game.csproj"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "src");
    }

    /// <summary>Every .cs file below <paramref name="root"/> (build output left out), by its path from there with '/' between folders, read into tokens.</summary>
    public static List<(string File, List<Token> Tokens)> Read(string root) =>
        Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(f => (Path: Path.GetRelativePath(root, f).Replace('\\', '/'), Full: f))
            .Where(f => !f.Path.Split('/').Any(p => p is "bin" or "obj"))
            .Select(f => (f.Path, CSharpTokens.Read(File.ReadAllText(f.Full))))
            .ToList();
}
