/*
 * Loads a one-scene temporary content folder whose two objects name model and picture files, and
 * checks how those names become assets. One test starts the scene and compares the assets the
 * components received; the other expects the load itself to fail with an exact message. Both write
 * the same two files first, so a refusal comes from the reference and not from an empty folder.
 */
using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Scenes;

/// <summary>Model and picture files named in scene files: resolved once at load, one object per file, and refused clearly.</summary>
public class ContentAssetTests
{
    /// <summary>
    /// Has to be a constant, because the attribute arguments below are built from it.
    /// </summary>
    const string S = "content/scenes/s.json";

    /// <summary>
    /// Object A takes the fields under test, while B always names models/coach.glb, giving the
    /// first test a second mention of the same file.
    /// </summary>
    static string Shape(string fields) => $$"""[{ "name": "A", "components": { "MeshRenderer": { {{fields}} } } }, { "name": "B", "components": { "MeshRenderer": { "model": "models/coach.glb" } } }]""";

    [Fact]
    public void Every_mention_of_a_file_gets_the_same_asset()
    {
        // The files hold a few letters and no real model or picture, so this passes only while
        // starting the scene does not decode them.
        using var content = new TempContent().Scene(Shape("\"model\": \"models/coach.glb\", \"image\": \"textures/brick.png\""))
            .Write("models/coach.glb", "glTF").Write("textures/brick.png", "png");
        var (_, scene) = content.Start();
        var a = scene.Find("A")!.GetComponent<MeshRenderer>()!;
        var b = scene.Find("B")!.GetComponent<MeshRenderer>()!;
        Assert.Same(a.model, b.model);
        Assert.Equal("models/coach.glb", a.model!.Path);
        // Path keeps the '/' spelling of the scene file, whereas FullPath is joined with the
        // platform's own separator.
        Assert.Equal(Path.Combine(content.Dir, "models", "coach.glb"), a.model.FullPath);
        Assert.Equal("textures/brick.png", a.image!.Path);
    }

    /// <summary>
    /// The backslashes are escaped twice, for C# and for JSON: four in the source reach the loader
    /// as one, and the message shows that one. The brick.png row names a file that exists, so its
    /// ending alone gets it refused as a model.
    /// </summary>
    [Theory]
    [InlineData("\"model\": \"models/bus.glb\"", S + ": A: MeshRenderer.model: no file content/models/bus.glb")]
    [InlineData("\"model\": \"../models/coach.glb\"", S + ": A: MeshRenderer.model: \"../models/coach.glb\" is not a path below the content folder (names joined by '/', no '..')")]
    [InlineData("\"model\": \"/etc/coach.glb\"", S + ": A: MeshRenderer.model: \"/etc/coach.glb\" is not a path below the content folder (names joined by '/', no '..')")]
    [InlineData("\"model\": \"models\\\\coach.glb\"", S + ": A: MeshRenderer.model: \"models\\coach.glb\" is not a path below the content folder (names joined by '/', no '..')")]
    [InlineData("\"model\": \"textures/brick.png\"", S + ": A: MeshRenderer.model: \"textures/brick.png\" is not a model file (.glb, .gltf, .obj, .iqm)")]
    [InlineData("\"image\": \"models/coach.glb\"", S + ": A: MeshRenderer.image: \"models/coach.glb\" is not a picture file (.png)")]
    [InlineData("\"image\": 3", S + ": A: MeshRenderer.image: expected a picture file below the content folder (\"textures/brick.png\"), got 3")]
    public void A_bad_file_reference_fails_the_load_naming_object_and_field(string fields, string expected)
    {
        using var content = new TempContent().Scene(Shape(fields))
            .Write("models/coach.glb", "glTF").Write("textures/brick.png", "png");
        var e = Assert.Throws<SceneFileException>(content.Load);
        Assert.Equal(expected, e.Message);
    }
}
