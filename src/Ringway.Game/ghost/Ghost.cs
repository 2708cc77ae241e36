using System.Numerics;
using Ringway.Engine;

namespace Ringway.Game;

/// <summary>
/// The ghost of the level's best run, and the recording of this one. Every frame it takes the pose of the
/// flown vehicle (the active object tagged "Player") at the level's time (<see cref="LevelTally.SecondsUsed"/>)
/// into the runtime's <see cref="IGhostRuns.Recording"/>; when the level is complete (its complete dialog
/// opens: a Career level's rings, or Free's) and the run's time beats the kept one, or none is kept, the run
/// is handed over to be kept as the level's best.
/// With a best run kept on this content and the player's "ghost" setting on, a translucent copy of the flown
/// vehicle's shapes follows that run's path by level time. The copy is shapes only: no collider, no body, no
/// script, so it never meets the physics, the rings, the clock or the store. It fades out as it comes close
/// to the player's vehicle (clear at <see cref="fadeNear"/> metres, <see cref="alpha"/> from <see cref="fadeFar"/>).
/// The object sits after the level's tally and the vehicle in the scene, so its frame step reads both as they
/// end their own.
/// </summary>
public sealed class Ghost : Script
{
    public LevelTally? tally;
    /// <summary>Whose complete dialog tells that the level is complete.</summary>
    public GameCompleteScript? gamecond;
    /// <summary>The ghost's opacity when far from the player's vehicle, 0 to 1.</summary>
    public float alpha = 0.5f;
    /// <summary>Closer than this (metres, origin to origin) the ghost is clear; from <see cref="fadeFar"/> on it has its full <see cref="alpha"/>.</summary>
    public float fadeNear = 3f, fadeFar = 15f;

    IGhostRuns? runs;
    GhostPath? recording, kept;
    SceneObject? player, body;
    MeshRenderer[] parts = [];
    Color[] colours = [];
    int cursor;
    byte shownAlpha = 255;
    bool recordingOn, built;

    /// <summary>The kept run the ghost follows; null when there is none on this content.</summary>
    public GhostPath? Best => kept;
    /// <summary>Whether the ghost is drawn this frame.</summary>
    public bool Visible => body is { ActiveSelf: true };

    public override void OnCreate()
    {
        runs = Runtime.GetService<IGhostRuns>();
        int mode = Store.GetInt(StoreKeys.Mode);
        if (runs is null || mode is not (0 or 1)) return;
        int level = mode == 0 ? Store.GetInt(StoreKeys.levelno) : 0;
        recording = runs.Recording;
        recording.Clear(mode, level);
        recordingOn = true;
        kept = runs.Kept(mode, level);
        cursor = 0;
    }

    public override void OnFrame()
    {
        if (recording is null || tally is null) return;
        if (player is null || !player.ActiveInHierarchy)
        {
            player = FindWithTag("Player");
            if (player is null) return;
        }
        // the path goes by the running time, which moves on every frame, also the one the level ends in
        float t = tally.RunningSeconds;
        if (recordingOn)
        {
            bool complete = gamecond?.LevelCompDialog is { ActiveSelf: true };
            recording.Record(t, player.Position, player.Rotation, last: complete);
            if (complete)
            {
                recordingOn = false;
                float run = tally.SecondsUsed; // the run's time, as its result counts it
                recording.RunTime = run;
                if (recording.Overflowed) Log.Warning($"ghost: the run was longer than {recording.Capacity} frames and is not kept");
                // a level complete with no time on its clock (a scenario that moved the bus through the rings) has no path to race
                else if (run > 0 && (kept is null || run < kept.RunTime)) runs!.Keep(recording);
            }
        }
        if (kept is null) return;
        bool show = runs!.Shown;
        if (show && !built) Build(player);
        if (body is null) return;
        if (body.ActiveSelf != show) body.SetActive(show);
        if (!show) return;
        kept.Sample(t, ref cursor, out var at, out var turn);
        Owner.Position = at;
        Owner.Rotation = turn;
        Fade(Vector3.Distance(at, player.Position));
    }

    void Fade(float distance)
    {
        float span = MathF.Max(0.01f, fadeFar - fadeNear);
        float k = Math.Clamp((distance - fadeNear) / span, 0, 1);
        // below 255: the renderer sorts the shapes with what can be seen through from the start
        byte a = (byte)Math.Clamp(MathF.Round(Math.Clamp(alpha, 0, 1) * k * 254), 0, 254);
        if (a == shownAlpha) return;
        shownAlpha = a;
        for (int i = 0; i < parts.Length; i++)
        {
            var c = colours[i];
            parts[i].color = new Color(c.R, c.G, c.B, a);
        }
    }

    /// <summary>Copies the shapes the flown vehicle shows now, each at its pose relative to the vehicle, under one body.</summary>
    void Build(SceneObject vehicle)
    {
        built = true;
        var found = new List<MeshRenderer>();
        vehicle.GetComponentsInChildren(found);
        if (!Matrix4x4.Invert(vehicle.WorldMatrix, out var toVehicle)) return;
        var root = new SceneObject("Body");
        var copies = new List<MeshRenderer>();
        foreach (var r in found)
        {
            if (!r.IsLive) continue;
            var rel = r.Owner.WorldMatrix * toVehicle;
            if (!Matrix4x4.Decompose(rel, out var scale, out var rotation, out var position)) continue;
            var part = root.Add(new SceneObject(r.Owner.Name));
            part.LocalPosition = position;
            part.LocalRotation = rotation;
            part.LocalScale = scale;
            copies.Add(part.AddComponent(new MeshRenderer
            {
                shape = r.shape, size = r.size, offset = r.offset, rotation = r.rotation, color = r.color,
                texture = r.texture, model = r.model, image = r.image,
                // a ghost gives off no light and casts no shadow
                emissive = false, shadow = false,
            }));
        }
        parts = copies.ToArray();
        colours = new Color[parts.Length];
        for (int i = 0; i < parts.Length; i++) colours[i] = parts[i].color;
        shownAlpha = 255;
        Fade(0);
        Owner.Add(root);
        body = root;
    }
}
