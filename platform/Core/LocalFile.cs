using System.Text;
using Engine;

namespace Vandrik.Platform;

/// <summary>
/// Reads a small settings file of the data folder whole, never more than <see cref="MaxBytes"/>.
/// A missing file, or a link in its place, is no text; a file that cannot be read or is too large is no
/// text with the reason.
/// </summary>
public static class LocalFile
{
    /// <summary>The largest settings file read (1 MiB); a larger one is refused unread.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>
    /// The file's text (UTF-8), or null: then <paramref name="problem"/> is null when the file does not
    /// exist, else why it could not be used. Never throws for a file problem.
    /// </summary>
    public static string? Read(string path, out string? problem)
    {
        problem = null;
        try
        {
            if (Directory.Exists(path) && !DataFiles.IsLink(path))
            {
                problem = "it is a folder, not a file";
                return null;
            }
            // A link in the file's place is refused (with its own line) and counts as no file.
            using var stream = DataFiles.OpenRead(path);
            if (stream is null) return null;
            // Sized by the reported length, grown up to one byte past the cap when the file is longer.
            long hint = stream.CanSeek ? stream.Length : 0;
            var buffer = new byte[(int)Math.Clamp(hint + 1, 1, MaxBytes + 1L)];
            int total = 0, read;
            while ((read = stream.Read(buffer, total, buffer.Length - total)) > 0)
            {
                total += read;
                if (total < buffer.Length) continue;
                if (buffer.Length > MaxBytes) break;
                Array.Resize(ref buffer, (int)Math.Min(MaxBytes + 1L, buffer.Length * 2L));
            }
            if (total > MaxBytes)
            {
                problem = $"it is larger than {MaxBytes / (1 << 20)} MiB";
                return null;
            }
            int start = total >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0;
            return new UTF8Encoding(false).GetString(buffer, start, total - start);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            problem = e.Message;
            return null;
        }
    }
}
