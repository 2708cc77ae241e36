namespace Ringway.Messages;

static class Translations
{
    public static int Run(string tsv, string contentDir, TextWriter output, TextWriter errors)
    {
        errors.WriteLine($"translations: {tsv} into {contentDir}: not yet");
        output.Flush();
        return 1;
    }
}
