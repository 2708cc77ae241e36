/*
 * Checks the game's icon and its Linux menu entry from the outside, by reading back the bytes and
 * files produced. The image tests write a PNG or an ICO to memory, or draw the icon's pixels, and
 * compare them with a separate decoder or with the format's fixed offsets. The menu tests build a
 * small package in a temporary folder, run the real install-desktop-entry script through Run, and
 * read the entry it wrote. Unescape and ExecProgram undo the entry's two layers of escaping, so a
 * path can be compared with the folder it came from.
 */
using System.Text;
using Ringway.Desktop;
using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>
/// The icon and the Linux menu entry that come with the packages: the icon's PNG decodes to the pixels
/// drawn, with see-through corners at every size; install-desktop-entry writes an entry whose Exec line
/// starts the game in its folder whatever characters the folder's name has, and --remove takes it away.
/// </summary>
public class DesktopEntryTests
{
    [Fact]
    public void A_png_written_decodes_to_the_same_pixels()
    {
        // 3x2 with every channel different, a see-through pixel among them
        byte[] rgba = [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 10, 20, 30, 40, 200, 150, 100, 255, 1, 2, 3, 4];
        using var png = new MemoryStream();
        PngFile.Write(png, rgba, 3, 2);
        var bytes = png.ToArray();
        // the closing chunk and its checksum are fixed bytes in every PNG: a wrong checksum table shows here
        Assert.Equal(Convert.FromHexString("0000000049454E44AE426082"), bytes[^12..]);

        // Decoding with raylib rather than with code of the writer's own means that a mistake in
        // the writer cannot cancel itself out.
        var decoded = Raylib_cs.Raylib.LoadImageFromMemory(".png", bytes);
        try
        {
            Assert.Equal((3, 2, Raylib_cs.PixelFormat.UncompressedR8G8B8A8), (decoded.Width, decoded.Height, decoded.Format));
            // The pixels lie in native memory, so they are copied into an array before UnloadImage
            // frees them. The length is 3 * 2 * 4 = 24 bytes.
            unsafe { Assert.Equal(rgba, new ReadOnlySpan<byte>(decoded.Data, rgba.Length).ToArray()); }
        }
        finally { Raylib_cs.Raylib.UnloadImage(decoded); }
        // A 4x2 image needs 32 bytes and the array has 24, so the size mismatch must be refused.
        Assert.Throws<ArgumentException>(() => PngFile.Write(new MemoryStream(), rgba, 4, 2));
    }

    [Fact]
    public void The_windows_icon_file_lists_each_size_and_points_at_its_png()
    {
        int[] sizes = [16, 48, 256];
        using var ico = new MemoryStream();
        GameIcon.WriteIco(ico, sizes);
        var b = ico.ToArray();
        // The ICO header is three little-endian 16-bit numbers: 0, then 1 for an icon, then the
        // count of images, here 3.
        Assert.Equal([0, 0, 1, 0, 3, 0], b[..6]);
        for (int i = 0; i < sizes.Length; i++)
        {
            // Entries of 16 bytes follow the 6-byte header, so entry 2 starts at 6 + 32 = 38.
            // Within an entry, the bits per pixel are at 6, the image's length at 8 and its offset
            // from the start of the file at 12.
            var entry = b.AsSpan(6 + 16 * i, 16);
            Assert.Equal(sizes[i] % 256, entry[0]); // 256 is written as 0
            Assert.Equal(32, BitConverter.ToUInt16(entry[6..]));
            int length = BitConverter.ToInt32(entry[8..]), offset = BitConverter.ToInt32(entry[12..]);
            var png = b.AsSpan(offset, length);
            Assert.True(png.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']), $"entry {i} does not point at a PNG");
            // A PNG's width is at byte 16, after the 8-byte signature and the length and type of
            // the first chunk. It is big-endian, unlike the numbers of the ICO around it.
            Assert.Equal(sizes[i], System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png[16..])); // the PNG's own width
        }
        // The last image must end exactly where the file does, which catches a wrong length or
        // offset as well as stray bytes at the end.
        Assert.Equal(b.Length, BitConverter.ToInt32(b, 6 + 16 * 2 + 8) + BitConverter.ToInt32(b, 6 + 16 * 2 + 12));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(256)]
    public void The_icon_is_a_rounded_tile_with_see_through_corners(int size)
    {
        var rgba = GameIcon.Rgba(size);
        // Pixels are stored row by row, four bytes each with alpha last. At size 16 the corner
        // (15, 0) has its alpha at 15 * 4 + 3 = 63.
        byte Alpha(int x, int y) => rgba[(y * size + x) * 4 + 3];
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
            Assert.Equal(0, Alpha(x, y));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        // One row below the middle of the top edge is already opaque, so the see-through part
        // belongs to the corners and is not a margin all round.
        Assert.Equal(255, Alpha(size / 2, 1));
        // a picture, not a flat tile: many colours in it
        var colours = new HashSet<int>();
        // Alpha is left out of the packed colour, so pixels that differ only in transparency count
        // as one colour.
        for (int i = 0; i < rgba.Length; i += 4) colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        Assert.True(colours.Count > size, $"only {colours.Count} colours in the {size}-pixel icon");
    }

    [Theory]
    [InlineData("Ringway 0.9")]
    [InlineData("games/it's \"100%\" $HOME `ls` back\\slash")]
    public void The_menu_entry_starts_the_game_in_its_own_folder(string folderName)
    {
        // On other systems the test returns early and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        // The second name contains a slash, so it makes two nested folders. Its quotes, dollar,
        // backticks, backslash, percent and spaces each need care in an Exec line.
        var package = Path.Combine(dir.Path, folderName);
        Directory.CreateDirectory(package);
        File.Copy(TestPaths.RepoFile("build/linux/install-desktop-entry"), Path.Combine(package, "install-desktop-entry"));
        File.Copy(TestPaths.RepoFile("build/linux/ringway.desktop"), Path.Combine(package, "ringway.desktop"));
        File.WriteAllText(Path.Combine(package, "ringway"), "#!/bin/sh\n");
        File.WriteAllBytes(Path.Combine(package, "ringway.png"), [0x89, 0x50, 0x4e, 0x47]);
        // The script gets this folder as XDG_DATA_HOME, which keeps the test away from the menu of
        // whoever runs it.
        var share = Path.Combine(dir.Path, "share");

        var (code, output) = Run(package, share);
        Assert.True(code == 0, output);
        var entry = Path.Combine(share, "applications", "ringway.desktop");
        var lines = File.ReadAllLines(entry);
        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Equal(Path.Combine(package, "ringway"), ExecProgram(lines.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))[5..]));
        // An icon path is a plain string value and not a command, so only the first layer of
        // escaping is undone.
        var icon = Unescape(lines.Single(l => l.StartsWith("Icon=", StringComparison.Ordinal))[5..]);
        Assert.True(File.Exists(icon), "no icon at " + icon);
        Assert.Contains("Name=Ringway", lines);
        Assert.Contains("Categories=Game;ArcadeGame;", lines);

        (code, output) = Run(package, share, "--remove");
        Assert.True(code == 0, output);
        // Both paths were read from the entry before it was removed, so this looks for the very
        // files that were installed.
        Assert.False(File.Exists(entry) || File.Exists(icon), "the entry or its icon is still there after --remove");

        (code, output) = Run(package, share, "--bogus");
        Assert.Equal(2, code);
        Assert.Contains("unknown option '--bogus'", output);
    }

    [Fact]
    public void An_incomplete_package_is_named_and_nothing_is_written()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        File.Copy(TestPaths.RepoFile("build/linux/install-desktop-entry"), dir.File("install-desktop-entry"));
        File.Copy(TestPaths.RepoFile("build/linux/ringway.desktop"), dir.File("ringway.desktop"));
        var share = dir.File("share");
        // The package has the script and the entry template but no ringway program. That the share
        // folder does not exist afterwards shows that the script checked the package before it
        // created anything.
        var (code, output) = Run(dir.Path, share);
        Assert.Equal(2, code);
        Assert.Contains("ringway is missing", output);
        Assert.False(Directory.Exists(share));
    }

    static (int Code, string Output) Run(string package, string share, params string[] args)
    {
        // Error output is not split off, so it follows the standard output in the returned text
        // and the tests can look for messages there. A run that exceeds the minute gives code -1.
        var (code, output, _) = ChildProgram.Run("sh", [Path.Combine(package, "install-desktop-entry"), .. args], package, new() { ["XDG_DATA_HOME"] = share }, TimeSpan.FromMinutes(1));
        return (code, output);
    }

    /// <summary>A desktop file's string value as the menu reads it (\\ \s \n \t \r).</summary>
    static string Unescape(string value)
    {
        var s = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            // A backslash at the very end has nothing to escape and is kept as it is. Before a
            // character outside the listed ones the backslash is dropped, which also turns a
            // doubled backslash into one.
            if (value[i] != '\\' || i + 1 == value.Length) { s.Append(value[i]); continue; }
            char c = value[++i];
            s.Append(c switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => c });
        }
        return s.ToString();
    }

    /// <summary>The program an Exec line runs: its first argument, quoted or not, with % doubled.</summary>
    static string ExecProgram(string value)
    {
        // The string escaping comes off first and the quoting second, the reverse of how the line
        // is built. A dollar in a quoted path is written \\$ in the file; Unescape makes it \$,
        // and the loop below makes it $. A backslash is written as four, becomes two, then one.
        var exec = Unescape(value);
        var program = new StringBuilder();
        bool quoted = exec.StartsWith('"');
        for (int i = quoted ? 1 : 0; i < exec.Length; i++)
        {
            char c = exec[i];
            if (quoted && c == '"') break;
            if (!quoted && c == ' ') break;
            // An escaped quote is consumed here together with its backslash, so it never reaches
            // the test above that ends the program. For %% one sign is skipped and the other
            // appended; a single % would be a field code, which a path must not contain.
            if (quoted && c == '\\' && i + 1 < exec.Length && "\"`$\\".Contains(exec[i + 1])) c = exec[++i];
            else if (c == '%' && i + 1 < exec.Length && exec[i + 1] == '%') i++;
            else if (c == '%') throw new InvalidDataException($"a field code in the program's path: {exec}");
            else Assert.False(!quoted && "\"`$\\'".Contains(c), $"an unquoted reserved character in {exec}");
            program.Append(c);
        }
        return program.ToString();
    }
}
