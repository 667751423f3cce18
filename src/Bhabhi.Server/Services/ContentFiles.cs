using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Primitives;

namespace Bhabhi.Server.Services;

/// <summary>
/// The content folder as the static-file middleware sees it: plain files inside it, nothing else.
/// A path through a symbolic link (a file or any folder under the root) is not found, so a link
/// cannot publish what lies outside; so is a path with a trailing slash (a file is not a folder),
/// and folders are never listed. A path the file system cannot look up is not found either, never
/// an error for the client to provoke.
/// </summary>
internal sealed class ContentFiles(string root) : IFileProvider
{
    private readonly PhysicalFileProvider _files = new(root);
    private readonly string _root = Path.GetFullPath(root);

    public IFileInfo GetFileInfo(string subpath)
    {
        if (string.IsNullOrEmpty(subpath) || subpath.EndsWith('/') || subpath.EndsWith('\\')) return new NotFoundFileInfo(subpath ?? "");
        try
        {
            var file = _files.GetFileInfo(subpath);
            if (!file.Exists || file.IsDirectory || file.PhysicalPath is not { } path || ThroughLink(path)) return new NotFoundFileInfo(subpath);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new NotFoundFileInfo(subpath);
        }
    }

    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    /// <summary>Whether the file, or a folder between it and the root, is a symbolic link.</summary>
    private bool ThroughLink(string path)
    {
        var full = Path.GetFullPath(path);
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return true;
        for (var at = full; at.Length > _root.Length; at = Path.GetDirectoryName(at)!)
            if (new FileInfo(at).LinkTarget is not null) return true;
        return false;
    }
}
