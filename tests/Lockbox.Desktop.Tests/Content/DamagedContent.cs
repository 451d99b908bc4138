using System.Text;
using Lockbox.Desktop.Tests.Window;

namespace Lockbox.Desktop.Tests.Content;

/// <summary>
/// A copy of the shipped content folder that a test damages, then runs through the program itself: `--check`, or a
/// short headless start with a profile of its own.
/// </summary>
public sealed class DamagedContent : IDisposable
{
    public string Dir { get; } = Directory.CreateTempSubdirectory("lockbox-content").FullName;
    private readonly string _profile = Directory.CreateTempSubdirectory("lockbox-profile").FullName;

    public DamagedContent()
    {
        foreach (var file in Directory.GetFiles(Screenshot.Content, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(Dir, Path.GetRelativePath(Screenshot.Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public void Dispose()
    {
        Directory.Delete(Dir, recursive: true);
        Directory.Delete(_profile, recursive: true);
    }

    public byte[] Read(string file) => File.ReadAllBytes(Path.Combine(Dir, file));

    public DamagedContent Write(string file, byte[] bytes)
    {
        var path = Path.Combine(Dir, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return this;
    }

    public DamagedContent Write(string file, string text) => Write(file, Encoding.UTF8.GetBytes(text));

    /// <summary>Replaces the first <paramref name="find"/> in a file by <paramref name="with"/> (bytes, so bad UTF-8 can go in).</summary>
    public DamagedContent Replace(string file, string find, byte[] with)
    {
        var bytes = Read(file);
        var at = bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(find));
        if (at < 0) throw new ArgumentException($"\"{find}\" is not in {file}");
        return Write(file, [.. bytes.AsSpan(0, at), .. with, .. bytes.AsSpan(at + Encoding.UTF8.GetByteCount(find))]);
    }

    public DamagedContent Replace(string file, string find, string with) => Replace(file, find, Encoding.UTF8.GetBytes(with));

    /// <summary>`--check` on the folder: the exit code and every line it printed.</summary>
    public (int Code, string Output) Check() => Run("--check");

    /// <summary>A headless start of a few frames: the exit code and the log.</summary>
    public (int Code, string Output) Start(string? scene = null) =>
        scene is null ? Run("--headless", "--frames", "3", "--profile", _profile)
                      : Run("--headless", "--frames", "3", "--profile", _profile, "--scene", scene);

    /// <summary>`--bake SCENE` on the folder.</summary>
    public (int Code, string Output) Bake(string scene) => Run("--bake", scene);

    private (int Code, string Output) Run(params string[] args)
    {
        var output = new StringWriter();
        int code = Desktop.Program.Run([.. args, "--content", Dir], output, output);
        return (code, output.ToString());
    }

    public static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);
}
