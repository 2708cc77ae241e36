using System.Text;

namespace Ringway;

/// <summary>
/// The terminal's error stream as the game writes to it: when the stream cannot take more (closed, or sent
/// to a full disk) the game goes on and later lines are dropped, instead of the write ending the game.
/// </summary>
public sealed class TerminalWriter(TextWriter inner) : TextWriter
{
    bool broken;

    public override Encoding Encoding => inner.Encoding;

    /// <summary>True once a write has failed; nothing more is written.</summary>
    public bool Broken => broken;

    public override void Write(char value) => Try(() => inner.Write(value));
    public override void Write(string? value) => Try(() => inner.Write(value));
    public override void Write(char[] buffer, int index, int count) => Try(() => inner.Write(buffer, index, count));
    public override void WriteLine(string? value) => Try(() => inner.WriteLine(value));
    public override void WriteLine() => Try(inner.WriteLine);
    public override void Flush() => Try(inner.Flush);

    void Try(Action write)
    {
        if (broken) return;
        try { write(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException) { broken = true; }
    }
}
