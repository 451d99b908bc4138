using System.Globalization;
using Lockbox.Platform.Content;

namespace Lockbox.Platform.Storage;

/// <summary>
/// Reading the preferences file at start, and what happens when it is damaged. A file that cannot be read or
/// understood is moved aside to "NAME.damaged-YYYYMMDD-HHMMSS" (with "-2", "-3", ... when that name is taken) and the
/// store starts empty, so the player's old progress is kept for inspection and never overwritten. If even the move
/// fails, the store keeps working in memory and never writes over that file.
/// </summary>
internal static class PreferencesDamage
{
    public const string GameStartsEmpty = "the game starts with empty preferences";

    /// <summary>
    /// Fills <paramref name="values"/> and <paramref name="unknown"/> from the file at <paramref name="path"/>, if
    /// there is one; a damaged file leaves both empty and is moved aside, each message going to <paramref name="report"/>.
    /// </summary>
    /// <param name="startsEmpty">What the message says starts afresh ("the game starts with empty preferences").</param>
    /// <returns>True when the file is damaged and could not be moved aside: writing would destroy it.</returns>
    public static bool Load(string path, Dictionary<string, PreferenceEntry> values, List<(string Name, byte[] Json)> unknown,
                            Action<string> report, string startsEmpty = GameStartsEmpty)
    {
        byte[] bytes;
        try
        {
            // A dangling link is damage too: it is moved aside rather than written through.
            if (!Present(path)) return false;
            bytes = ContentFile.Read(path, ContentFile.PrefsLimit);
        }
        catch (ContentFileException ex)
        {
            return !MoveAside(path, ex.Reason, report, startsEmpty);
        }
        catch (Exception ex)
        {
            return !MoveAside(path, $"cannot be read ({ex.Message})", report, startsEmpty);
        }

        string? problem;
        try { problem = PreferencesFile.Parse(bytes, values, unknown); }
        catch (Exception ex)
        {
            // Whatever a file holds must not stop the game: anything the checks below missed is damage too.
            problem = $"cannot be understood ({ex.Message})";
        }
        if (problem is null) return false;
        values.Clear();
        unknown.Clear();
        return !MoveAside(path, problem, report, startsEmpty);
    }

    /// <summary>Renames the damaged file aside; false (after saying so) when it could not be.</summary>
    private static bool MoveAside(string path, string problem, Action<string> report, string startsEmpty)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string baseAside = $"{path}.damaged-{stamp}";
        for (int n = 1; n <= 100; n++)
        {
            string aside = n == 1 ? baseAside : $"{baseAside}-{n}";
            try
            {
                if (Present(aside)) continue;
                // A rename, never a copy: the file (or the link, pipe or folder) stays byte for byte what it was.
                // Without overwrite, so an earlier aside file can never be replaced, even in a race.
                // (Directory.Move renames a link to a folder as the link, too.)
                if (Directory.Exists(path)) Directory.Move(path, aside);
                else File.Move(path, aside, overwrite: false);
                report($"Preferences: '{path}' {problem}; it was moved to '{aside}' and {startsEmpty}.");
                return true;
            }
            catch (IOException) when (Present(aside) && Present(path))
            {
                // Taken in the meantime: try the next name.
            }
            catch (Exception ex)
            {
                Block(path, problem, ex.Message, report, startsEmpty);
                return false;
            }
        }
        Block(path, problem, "no free name to move it to", report, startsEmpty);
        return false;
    }

    /// <summary>Whether anything is at the path: a file, a folder, or a link even when it leads nowhere.</summary>
    private static bool Present(string path)
    {
        if (File.Exists(path) || Directory.Exists(path)) return true;
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    private static void Block(string path, string problem, string why, Action<string> report, string startsEmpty) =>
        report($"Preferences: '{path}' {problem} and could not be moved aside ({why}); {startsEmpty}, and that file is " +
               "not written over this run.");
}
