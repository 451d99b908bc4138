using System.Runtime.InteropServices;

namespace Lockbox.Platform.Content;

/// <summary>
/// The one way the engine reads a file it did not write itself: content files and prefs.json. Only regular files
/// are read (a named pipe would block for ever, a device would never end), never more than a cap per kind of file,
/// and, when a root folder is given, only files whose real location (every link resolved) is inside it.
/// Each refusal is a <see cref="ContentFileException"/> (an <see cref="IOException"/>) naming the file.
/// </summary>
public static class ContentFile
{
    private const long MiB = 1024 * 1024;

    /// <summary>Scenes and prefabs: the biggest text files authors write.</summary>
    public const long SceneLimit = 64 * MiB;

    /// <summary>Animator controllers (their clips carry key frames).</summary>
    public const long AnimatorLimit = 64 * MiB;

    /// <summary>project.json, input.json and materials: small settings files.</summary>
    public const long SettingsLimit = 4 * MiB;

    /// <summary>prefs.json: the player's progress, which response caches can make large.</summary>
    public const long PrefsLimit = 64 * MiB;

    /// <summary>Models, textures, sounds and fonts, which the drawing and sound libraries load whole.</summary>
    public const long AssetLimit = 512 * MiB;

    // Links followed while resolving one path before it counts as a loop (the limit Linux uses).
    private const int MaxLinks = 40;

    /// <summary>Reads the whole file, or throws <see cref="ContentFileException"/> saying why it is refused.</summary>
    /// <param name="root">The folder the file must really lie in; null for no such check (prefs.json).</param>
    public static byte[] Read(string path, long limit, string? root = null)
    {
        string real = Check(path, limit, root);
        try
        {
            using var stream = new FileStream(real, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            long length = stream.Length;
            if (length > limit) throw TooBig(path, limit);
            var buffer = new byte[length];
            int filled = Fill(stream, buffer, 0);
            if (filled < buffer.Length) return buffer[..filled];
            // The length is only a hint: a file may grow while it is read, and the cap holds regardless.
            Span<byte> probe = stackalloc byte[1];
            if (stream.Read(probe) == 0) return buffer;
            Array.Resize(ref buffer, (int)Math.Min(Math.Max(buffer.Length * 2L, 4096), limit + 1));
            buffer[filled++] = probe[0];
            while (true)
            {
                filled = Fill(stream, buffer, filled);
                if (filled > limit) throw TooBig(path, limit);
                if (filled < buffer.Length) return buffer[..filled];
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, limit + 1));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && e is not ContentFileException)
        {
            throw new ContentFileException(path, $"cannot be read ({e.Message})", e);
        }
    }

    /// <summary>Reads into <paramref name="buffer"/> from <paramref name="at"/> until it is full or the file ends.</summary>
    private static int Fill(Stream stream, byte[] buffer, int at)
    {
        int n;
        while (at < buffer.Length && (n = stream.Read(buffer, at, buffer.Length - at)) > 0) at += n;
        return at;
    }

    /// <summary>Reads a text file (UTF-8, a byte-order mark allowed), under the same rules as <see cref="Read"/>.</summary>
    public static string ReadText(string path, long limit, string? root = null)
    {
        var bytes = Read(path, limit, root);
        return System.Text.Encoding.UTF8.GetString(bytes.AsSpan().StartsWith((byte[])[0xEF, 0xBB, 0xBF]) ? bytes.AsSpan(3) : bytes);
    }

    /// <summary>
    /// Checks a file that a native library opens by its path (models, textures, sounds): the same rules as
    /// <see cref="Read"/> without reading it. Returns the file's real path; throws <see cref="ContentFileException"/>.
    /// </summary>
    public static string Check(string path, long limit, string? root = null)
    {
        string real = RealPath(path);
        switch (KindOf(real))
        {
            case FileKind.Missing: throw new ContentFileException(path, "does not exist", new FileNotFoundException(null, path));
            case FileKind.Directory: throw new ContentFileException(path, "is a folder, not a file");
            case FileKind.Pipe: throw new ContentFileException(path, "is a named pipe or socket, not a regular file");
            case FileKind.Device: throw new ContentFileException(path, "is a device, not a regular file");
        }
        if (root is not null)
        {
            string realRoot = RealPath(root);
            string inside = Path.EndsInDirectorySeparator(realRoot) ? realRoot : realRoot + Path.DirectorySeparatorChar;
            if (!real.StartsWith(inside, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal))
                throw new ContentFileException(path, $"leads outside the content folder (to {real})");
        }
        long length = new FileInfo(real).Length;
        if (length > limit) throw TooBig(path, limit);
        return real;
    }

    /// <summary>Why <see cref="Check"/> refuses the file (without its name), or null when it may be opened.</summary>
    public static string? Refusal(string path, long limit, string? root = null)
    {
        try
        {
            Check(path, limit, root);
            return null;
        }
        catch (ContentFileException e) { return e.Reason; }
    }

    private static ContentFileException TooBig(string path, long limit) =>
        new(path, $"is larger than the limit of {limit / MiB} MB for this kind of file");

    /// <summary>The absolute path with every link on the way resolved, as the system would open it.</summary>
    public static string RealPath(string path)
    {
        string full = Path.GetFullPath(path);
        int links = 0;
        while (true)
        {
            string? root = Path.GetPathRoot(full);
            if (string.IsNullOrEmpty(root)) return full;
            string[] parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
            string current = root;
            bool restarted = false;
            for (int i = 0; i < parts.Length; i++)
            {
                string next = Path.Combine(current, parts[i]);
                string? target;
                try { target = new FileInfo(next).LinkTarget; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { target = null; }
                if (target is null)
                {
                    current = next;
                    continue;
                }
                if (++links > MaxLinks) throw new ContentFileException(path, "is a loop of links");
                string resolved = Path.GetFullPath(target, current);
                // Go on from the link's target with the rest of the path.
                full = Path.GetFullPath(Path.Combine([resolved, .. parts[(i + 1)..]]));
                restarted = true;
                break;
            }
            if (!restarted) return current;
        }
    }

    private enum FileKind { Missing, Regular, Directory, Pipe, Device }

    private static FileKind KindOf(string realPath)
    {
        if (Directory.Exists(realPath)) return FileKind.Directory;
        if (!File.Exists(realPath)) return FileKind.Missing;
        if (OperatingSystem.IsWindows())
            return (File.GetAttributes(realPath) & FileAttributes.Device) != 0 ? FileKind.Device : FileKind.Regular;
        return UnixKind(realPath);
    }

    // st_mode of struct stat sits at a fixed place for each system and processor; .NET itself exposes no file type.
    private static int ModeOffset() =>
        OperatingSystem.IsLinux() ? RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 or Architecture.LoongArch64 or Architecture.RiscV64 => 16,
            _ => -1,
        }
        // macOS: dev_t (4 bytes), then the 16-bit mode; the x64 "stat" still has the old 32-bit inode in between.
        : OperatingSystem.IsMacOS() || OperatingSystem.IsMacCatalyst() ? (RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 8 : 4)
        : -1;

    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);

    private static FileKind UnixKind(string realPath)
    {
        int offset = ModeOffset();
        if (offset < 0) return FileKind.Regular;
        var buffer = new byte[512];
        int mode;
        try
        {
            if (Stat(realPath, buffer) != 0) return FileKind.Missing;
            mode = OperatingSystem.IsLinux() ? BitConverter.ToInt32(buffer, offset) : BitConverter.ToUInt16(buffer, offset);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No usable C library: the size cap still bounds what is read.
            return FileKind.Regular;
        }
        return (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x1000 or 0xC000 => FileKind.Pipe,
            0x2000 or 0x6000 => FileKind.Device,
            // Anything else (a folder, which was ruled out before, or a mode read from the wrong place on a system
            // whose layout differs) is taken as a file: the size cap still bounds what is read.
            _ => FileKind.Regular,
        };
    }
}
