using System.Security.Cryptography;
using System.Text;

namespace Ringway;

/// <summary>
/// A short hash of the content folder: every file's path below it and its bytes, in ordinal path order. Two
/// runs made on the same content have the same fingerprint; a run kept from another version of a level
/// (a moved ring, another time limit) has another. Worked out once when the game starts.
/// </summary>
public sealed class ContentFingerprint(string hash)
{
    /// <summary>Twelve lower-case hex digits.</summary>
    public string Hash { get; } = hash;

    public override string ToString() => Hash;

    public static ContentFingerprint Of(string contentDir)
    {
        var root = Path.GetFullPath(contentDir);
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => (Rel: Path.GetRelativePath(root, f).Replace('\\', '/'), Full: f))
            .OrderBy(f => f.Rel, StringComparer.Ordinal);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (rel, full) in files)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(rel));
            sha.AppendData([0]);
            sha.AppendData(File.ReadAllBytes(full));
            sha.AppendData([0]);
        }
        return new ContentFingerprint(Convert.ToHexStringLower(sha.GetHashAndReset())[..12]);
    }
}
