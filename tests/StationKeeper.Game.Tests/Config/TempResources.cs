/*
 * Gives a test its own resource folder under the system's temp path, so that files can be broken
 * without touching the shipped ones. The constructor fills the folder before it opens the store on
 * it, and Read, Write and Delete take paths relative to that root. Dispose deletes the whole
 * folder, so Store must not be used afterwards.
 */
using StationKeeper.Engine.Content;

namespace StationKeeper.Game.Tests.Config;

/// <summary>A throw-away copy of the game's real resources, or an empty folder, to break one file at a time.</summary>
internal sealed class TempResources : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "sk-game-res-" + Guid.NewGuid().ToString("N"));

    public TempResources(bool copyReal = true)
    {
        Directory.CreateDirectory(_root);
        if (copyReal)
        {
            var source = ResourceStore.Default.Root;
            foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(_root, Path.GetRelativePath(source, file));
                // File.Copy does not create folders, so the target's folder must exist first.
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }
        Store = new ResourceStore(_root);
    }

    public ResourceStore Store { get; }

    public string Read(string relative) => File.ReadAllText(Path.Combine(_root, relative));

    /// <summary>
    /// Creates missing folders, overwrites an existing file and returns this, so calls can be
    /// chained.
    /// </summary>
    public TempResources Write(string relative, string text)
    {
        var full = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public void Delete(string relative) => File.Delete(Path.Combine(_root, relative));

    public void Dispose() => Directory.Delete(_root, true);
}
