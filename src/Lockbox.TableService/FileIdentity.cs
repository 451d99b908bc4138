using Microsoft.Win32.SafeHandles;

namespace Lockbox.TableService;

/// <summary>
/// Holds the database file open beside SQLite and tells whether the file at its path is still that file: a file
/// deleted or replaced under a running service would otherwise take every later write with it at the next start.
/// </summary>
public sealed class FileIdentity : IDisposable
{
    private readonly string _path;
    private readonly SafeFileHandle _handle;
    private readonly string? _opened;

    public FileIdentity(string path)
    {
        _path = Path.GetFullPath(path);
        _handle = File.OpenHandle(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        _opened = Target();
    }

    /// <summary>Null while the file at the path is the one opened; otherwise what happened to it.</summary>
    public string? Problem()
    {
        if (!File.Exists(_path)) return $"the database file {_path} was removed while the service ran";
        if (_opened is not null && Target() != _opened) return $"the database file {_path} was replaced or moved while the service ran";
        return null;
    }

    // Linux names the file behind an open descriptor, with " (deleted)" once it is unlinked.
    private string? Target()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try { return new FileInfo($"/proc/self/fd/{_handle.DangerousGetHandle()}").LinkTarget; }
        catch (IOException) { return null; }
    }

    public void Dispose() => _handle.Dispose();
}
