using System.Numerics;

namespace Ringway.Engine;

/// <summary>
/// Plays one clip at a time for an <see cref="Animation"/> or an <see cref="Animator"/>. While it
/// plays and its component is live it sits in its scene's list of animations, which the frame
/// advances by frame time; anything else costs nothing per frame.
/// </summary>
internal sealed class ClipPlayer(Component component)
{
    readonly List<BoundClip> bound = new(2);
    BoundClip? current;
    float time;
    long playedOnFrame = -1;
    Scene? listedIn;

    /// <summary>Index in <see cref="listedIn"/>'s list of animations; −1 when not listed.</summary>
    internal int slot = -1;

    public AnimationClip? Clip => current?.Clip;
    /// <summary>From <see cref="Play"/> until a once-clip reaches its end, or until <see cref="Stop"/>.</summary>
    public bool Playing { get; private set; }

    /// <summary>Starts the clip from its start and shows its first pose at once.</summary>
    public void Play(AnimationClip clip)
    {
        current = Bind(clip);
        time = 0;
        Playing = true;
        // the frame that was running (or has just run) when Play came does not advance the clip
        playedOnFrame = component.Owner.Scene?.Runtime.Clock.FrameCount ?? -1;
        current.Apply(0);
        Sync();
    }

    /// <summary>Stops where the clip is; the pose stays as it was last written.</summary>
    public void Stop()
    {
        Playing = false;
        Sync();
    }

    /// <summary>Joins or leaves the scene's list of animations as playing and liveness say.</summary>
    public void Sync()
    {
        var scene = component.Owner?.Scene;
        bool want = Playing && scene is not null && component.IsLive;
        if (listedIn is not null && (!want || listedIn != scene))
        {
            listedIn.StopAnimating(this);
            listedIn = null;
        }
        if (want && listedIn is null)
        {
            scene!.StartAnimating(this);
            listedIn = scene;
        }
    }

    /// <summary>One frame of the scene's animation step.</summary>
    internal void Step(float delta, long frame)
    {
        if (frame == playedOnFrame || delta <= 0 || current is null) return;
        var clip = current.Clip;
        time += delta;
        if (clip.Loop) time %= clip.Length;
        else if (time >= clip.Length)
        {
            time = clip.Length;
            current.Apply(time);
            Playing = false;
            Sync();
            return;
        }
        current.Apply(time);
    }

    BoundClip Bind(AnimationClip clip)
    {
        foreach (var b in bound)
            if (b.Clip == clip) return b;
        var nb = new BoundClip(clip, component);
        bound.Add(nb);
        return nb;
    }

    /// <summary>
    /// A clip with the objects and widgets its tracks write to, found once, when the component first
    /// plays it. A track whose object is missing is logged then and left out.
    /// </summary>
    sealed class BoundClip
    {
        public readonly AnimationClip Clip;
        readonly Target[] targets;

        struct Target
        {
            public SceneObject? Object;
            public UiRect? Rect;
            public TextLabel? Label;
            public Image? Image;
        }

        public BoundClip(AnimationClip clip, Component component)
        {
            Clip = clip;
            var tracks = clip.TrackArray;
            targets = new Target[tracks.Length];
            var holder = component.Owner;
            var log = holder.Scene?.Runtime.Log;
            for (int i = 0; i < tracks.Length; i++)
            {
                var tr = tracks[i];
                var o = Walk(holder, tr.Path);
                string? problem = null;
                if (o is null) problem = $"no object \"{tr.Path}\" below it";
                else if (tr.Property == AnimatedProperty.UiPosition && o.GetComponent<UiRect>() is null)
                    problem = $"{Shown(tr.Path)} has no UiRect";
                else if (tr.Property == AnimatedProperty.Alpha && o.GetComponent<TextLabel>() is null && o.GetComponent<Image>() is null)
                    problem = $"{Shown(tr.Path)} has no TextLabel or Image";
                if (problem is not null)
                {
                    log?.Error($"{holder.Path}: {component.GetType().Name} clip \"{clip.Name}\": {problem} for its {Name(tr.Property)} track; the track is left out");
                    continue;
                }
                targets[i] = new Target { Object = o, Rect = o!.GetComponent<UiRect>(), Label = o.GetComponent<TextLabel>(), Image = o.GetComponent<Image>() };
            }
        }

        static string Shown(string path) => path.Length == 0 ? "the object itself" : $"\"{path}\"";

        static SceneObject? Walk(SceneObject from, string path)
        {
            if (path.Length == 0) return from;
            var at = from;
            foreach (var name in path.Split('/'))
            {
                at = at.FindChild(name);
                if (at is null) return null;
            }
            return at;
        }

        public void Apply(float t)
        {
            var tracks = Clip.TrackArray;
            for (int i = 0; i < tracks.Length; i++)
            {
                ref var target = ref targets[i];
                var o = target.Object;
                if (o is null) continue;
                var v = tracks[i].Sample(t);
                switch (tracks[i].Property)
                {
                    case AnimatedProperty.Position: o.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
                    case AnimatedProperty.Rotation: o.LocalRotation = new Quaternion(v.X, v.Y, v.Z, v.W); break;
                    case AnimatedProperty.Scale: o.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
                    case AnimatedProperty.UiPosition: target.Rect!.position = new Vector2(v.X, v.Y); break;
                    case AnimatedProperty.Alpha:
                        byte a = (byte)MathF.Round(MathUtil.Clamp01(v.X) * 255);
                        if (target.Label is { } l) l.color = l.color with { A = a };
                        if (target.Image is { } img) img.color = img.color with { A = a };
                        break;
                }
            }
        }
    }

    internal static string Name(AnimatedProperty p) => p switch
    {
        AnimatedProperty.Position => "position",
        AnimatedProperty.Rotation => "rotation",
        AnimatedProperty.Scale => "scale",
        AnimatedProperty.UiPosition => "uiPosition",
        _ => "alpha",
    };
}
