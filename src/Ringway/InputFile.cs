using System.Text;

namespace Ringway;

/// <summary>
/// Reads a text file named on the command line (a scenario) without trusting it: a folder, a device or a
/// pipe that never ends, a file far larger than any the game writes by hand, or bytes that are not text
/// are refused with one short reason instead of a read that runs out of memory.
/// </summary>
public static class InputFile
{
    /// <summary>The largest scenario file the runner reads: far more than a long pilot needs.</summary>
    public const int MaxScenarioBytes = 8 * 1024 * 1024;

    /// <summary>The file's lines, or null and why it cannot be used (a phrase to follow "FILE: ").</summary>
    public static string[]? ReadLines(string path, int maxBytes, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            if (Directory.Exists(path)) { problem = "it is a folder, not a file"; return null; }
            if (!File.Exists(path)) { problem = "there is no such file"; return null; }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            // read at most one byte past the limit, whatever the file claims its length is (devices and pipes say 0)
            var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            while (buffer.Length <= maxBytes)
            {
                int n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length));
                if (n == 0) break;
                if (chunk.AsSpan(0, n).IndexOf((byte)0) is >= 0 and var at)
                {
                    problem = $"it is not a text file (a zero byte at offset {buffer.Length + at})";
                    return null;
                }
                buffer.Write(chunk, 0, n);
            }
            if (buffer.Length > maxBytes)
            {
                problem = $"it is larger than the {(maxBytes >= 1 << 20 ? $"{maxBytes >> 20} MB" : $"{maxBytes} bytes")} a scenario may be";
                return null;
            }
            bytes = buffer.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"it cannot be read ({e.Message.TrimEnd('.')})";
            return null;
        }

        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException e)
        {
            problem = $"it is not a text file (bytes that are not UTF-8 at offset {e.Index})";
            return null;
        }
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        // lines end at \n, \r\n or \r, as File.ReadAllLines has them
        var lines = new List<string>();
        using var reader = new StringReader(text);
        while (reader.ReadLine() is { } line) lines.Add(line);
        return lines.ToArray();
    }
}
