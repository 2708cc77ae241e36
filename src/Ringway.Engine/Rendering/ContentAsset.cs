namespace Ringway.Engine;

/// <summary>
/// A file of the content folder that something is drawn with, named in a scene file by its path below the
/// content folder ("models/coach.glb"). The file is checked when the content loads (it must be there, inside
/// the content folder, of a kind the renderer reads), and every mention of the same path gets the same
/// object, so a renderer loads each file once however many objects use it.
/// </summary>
public abstract class ContentAsset(string path, string fullPath)
{
    /// <summary>The path as the scene files write it, below the content folder, with '/' between names.</summary>
    public string Path { get; } = path;
    /// <summary>Where the file is on this machine, for the renderer to open.</summary>
    public string FullPath { get; } = fullPath;
    public override string ToString() => Path;
}

/// <summary>A 3D model (glTF binary or text, Wavefront OBJ, IQM).</summary>
public sealed class ModelAsset(string path, string fullPath) : ContentAsset(path, fullPath)
{
    public static readonly string[] Extensions = [".glb", ".gltf", ".obj", ".iqm"];
}

/// <summary>A picture laid over a shape (PNG).</summary>
public sealed class TextureAsset(string path, string fullPath) : ContentAsset(path, fullPath)
{
    public static readonly string[] Extensions = [".png"];
}
