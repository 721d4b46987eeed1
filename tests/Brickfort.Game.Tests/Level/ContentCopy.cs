using System.Text.RegularExpressions;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Level;

/// <summary>A throw-away copy of the shipped content folder, for fixtures that break one file of it.</summary>
internal sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        CopyDir(DataAssets.DefaultContentRoot, Root);
    }

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "brickfort-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }

    /// <summary>Replaces the first match of <paramref name="pattern"/> in <paramref name="file"/> (relative to the content root).</summary>
    public void Edit(string file, string pattern, string replacement)
    {
        string path = Path.Combine(Root, file);
        string text = File.ReadAllText(path);
        string edited = new Regex(pattern).Replace(text, replacement, 1);
        Assert.NotEqual(text, edited); // the fixture must really break something
        File.WriteAllText(path, edited);
    }

    public void Delete(string file) => File.Delete(Path.Combine(Root, file));

    static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
