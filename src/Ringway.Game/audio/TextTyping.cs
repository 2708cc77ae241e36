using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// Types a string into a label one character per <see cref="textSpeed"/> seconds, appending to whatever the
/// label shows. The next-character index is never reset, so a later typing on the same component goes on
/// from where the last one stopped.
/// </summary>
public sealed class TextTyping : Script
{
    public TextLabel? text;
    int count;
    /// <summary>Seconds of game time between two characters (0: one per frame).</summary>
    public float textSpeed;

    public void StartTyping(string s)
    {
        if (s is null)
        {
            Log.Warning($"StartTyping on '{Owner.Path}': no text given, nothing to type");
            return;
        }
        StartRoutine(startType(s.ToCharArray()));
    }

    /// <summary>One step of the chain: wait, type one character and hand over to a fresh copy.</summary>
    IEnumerator<Wait> startType(char[] c)
    {
        yield return Wait.Seconds(textSpeed);
        if (count < c.Length)
        {
            text!.Text = text.Text + c[count];
            count++;
            StartRoutine(startType(c));
        }
        else
        {
            StopAllRoutines();
        }
    }
}
