using Ringway.Engine;
using Xunit;

namespace Ringway.Tests.Scenes;

/// <summary>The clips and the payment prefab the game ships with, played in a small scene beside the real prefabs.</summary>
public class ContentClipsTests
{
    const float Dt = 1 / 60f;

    /// <summary>The repository's prefabs and clips, with a scene of a HUD holding the payment effect and a bare passenger rig.</summary>
    static TempContent GameContent()
    {
        var content = new TempContent();
        foreach (var folder in new[] { "prefabs", "animations" })
            foreach (var file in Directory.GetFiles(Path.Combine(TestPaths.RepoContent(), folder), "*.json"))
                content.Write(folder + "/" + Path.GetFileName(file), File.ReadAllText(file));
        var limbs = string.Join(", ", new[] { "Body", "Head", "ArmL", "ArmR", "LegL", "LegR" }
            .Select((n, i) => $$"""{ "name": "{{n}}", "position": [{{i * 0.1f}}, -0.5, 0] }"""));
        content.Scene($$"""
            [
              { "name": "Canvas", "components": { "UiRect": { "stretch": true } },
                "children": [{ "name": "HUD", "components": { "UiRect": { "stretch": true } },
                               "children": [{ "prefab": "dollar", "name": "Dollar" }] }] },
              { "name": "Passenger", "position": [0, 1.6, 0], "children": [{{limbs}}],
                "components": { "Animator": { "defaultClip": "passenger-idle", "parameters": ["iswalk"], "clips": ["passenger-walk"] } } }
            ]
            """);
        return content;
    }

    /// <summary>Whether any widget of the tree would show anything: a rect with an area and a label's text or an image not clear.</summary>
    static bool Shows(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return false;
        if (o.GetComponent<UiRect>() is { } rect)
        {
            var (_, _, w, h) = rect.ScreenRect();
            bool ink = o.GetComponent<TextLabel>() is { IsLive: true } l && l.text.Length > 0 && l.color.A > 0
                    || o.GetComponent<Image>() is { IsLive: true } img && img.color.A > 0;
            if (w > 0 && h > 0 && ink) return true;
        }
        return o.Children.Any(Shows);
    }

    [Fact]
    public void The_payment_shows_500_pops_up_rises_and_is_gone_after_about_a_second_and_a_half()
    {
        using var content = GameContent();
        var (rt, scene) = content.Start();
        var dollar = scene.FindPath("Canvas/HUD/Dollar")!;
        var anim = dollar.GetComponent<Animation>()!;
        for (int i = 0; i < 30; i++) rt.RunFrame(Dt);
        Assert.False(anim.IsPlaying);
        Assert.False(Shows(dollar));
        Assert.Contains(dollar.Children, c => c.GetComponent<TextLabel>()?.text.Contains("500") == true);

        Assert.True(anim.Play());
        var tops = new List<float>();
        int frames = 0;
        while (anim.IsPlaying && frames < 300)
        {
            rt.RunFrame(Dt);
            frames++;
            if (frames % 15 == 0 && frames * Dt < 1.3f)
            {
                Assert.True(Shows(dollar), $"invisible {frames} frames in");
                var amount = dollar.Children.First(c => c.GetComponent<TextLabel>()!.text.Contains("500"));
                var (_, y, _, h) = amount.GetComponent<UiRect>()!.ScreenRect();
                tops.Add(y + h / 2);
            }
        }
        Assert.InRange(frames * Dt, 1.2f, 1.8f);
        Assert.False(Shows(dollar));
        // it rises: its middle climbs the screen (y runs down) once it has popped up
        Assert.True(tops[^1] < tops[1] - 20, string.Join(", ", tops));
        for (int i = 0; i < 30; i++) rt.RunFrame(Dt);
        Assert.False(Shows(dollar));
    }

    static float AboutX(SceneObject o)
    {
        var q = o.LocalRotation;
        Assert.True(MathF.Abs(q.Y) < 1e-4f && MathF.Abs(q.Z) < 1e-4f, $"{o.Name} turns about another axis than X: {q}");
        return 2 * MathF.Atan2(q.X, q.W) * MathUtil.Rad2Deg;
    }

    [Fact]
    public void The_passenger_idles_then_walks_with_limbs_swinging_30_degrees_in_opposite_phase_a_stride_a_second()
    {
        using var content = GameContent();
        var (rt, scene) = content.Start();
        var rig = scene.FindPath("Passenger")!;
        var animator = rig.GetComponent<Animator>()!;
        SceneObject L(string n) => rig.FindChild(n)!;
        var rest = rig.Children.Select(c => c.LocalPosition).ToList();

        Assert.Equal("passenger-idle", animator.PlayingClip!.Name);
        for (int i = 0; i < 150; i++)
        {
            rt.RunFrame(Dt);
            foreach (var n in new[] { "ArmL", "ArmR", "Head" }) Assert.InRange(AboutX(L(n)), -6f, 6f);
            Assert.Equal(0, AboutX(L("LegL")), 3);
            Assert.Equal(0, AboutX(L("LegR")), 3);
        }

        animator.SetBool("iswalk", true);
        Assert.Equal("passenger-walk", animator.PlayingClip!.Name);
        float maxLeg = 0;
        for (int i = 0; i <= 120; i++)
        {
            float legL = AboutX(L("LegL"));
            maxLeg = MathF.Max(maxLeg, MathF.Abs(legL));
            // each leg against the other, each arm against the leg on its side
            Assert.Equal(-legL, AboutX(L("LegR")), 2);
            Assert.Equal(-legL, AboutX(L("ArmL")), 2);
            Assert.Equal(legL, AboutX(L("ArmR")), 2);
            if (i % 60 == 0) Assert.Equal(30, legL, 1);   // the same pose every second
            if (i % 60 == 30) Assert.Equal(-30, legL, 1);
            rt.RunFrame(Dt);
        }
        Assert.InRange(maxLeg, 29f, 31f);
        // rotations only: the rig's rest positions stay as authored
        Assert.Equal(rest, rig.Children.Select(c => c.LocalPosition));
        Assert.Equal(0, rt.Log.RecentCount);
    }
}
