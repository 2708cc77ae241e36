using Ringway.Messages;

// ringway-messages labels [--dry] [CONTENT_DIR]
//   gives the scene and prefab files' labels their message ids and writes their part of content/lang/en/ringway.ftl
// ringway-messages translations TSV [CONTENT_DIR]
//   writes content/lang/LANG/ringway.ftl of each language in the table from the English file, by the English words
if (args.Length == 0 || args[0] is not ("labels" or "translations"))
{
    Console.Error.WriteLine("usage: ringway-messages labels [--dry] [CONTENT_DIR] | translations TSV [CONTENT_DIR]");
    return 2;
}
try
{
    if (args[0] == "labels")
    {
        bool dry = args.Contains("--dry");
        var content = args.Skip(1).FirstOrDefault(a => a != "--dry") ?? "content";
        var labels = Labels.Run(content, !dry, Console.Out);
        var en = Path.Combine(content, "lang", "en", "ringway.ftl");
        var had = File.Exists(en) ? File.ReadAllText(en) : null;
        var now = Ftl.WithLabels(had, labels);
        if (!dry && now != had)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(en)!);
            File.WriteAllText(en, now);
        }
        Console.WriteLine($"{labels.Select(l => l.Id).Distinct().Count()} label message(s){(dry ? " (nothing written)" : "")}");
        return 0;
    }
    if (args.Length < 2) { Console.Error.WriteLine("translations: the table's file is missing"); return 2; }
    var dir = args.Length > 2 ? args[2] : "content";
    return Translations.Run(args[1], dir, Console.Out, Console.Error);
}
catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
