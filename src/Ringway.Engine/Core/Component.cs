using System.Diagnostics.CodeAnalysis;

namespace Ringway.Engine;

/// <summary>
/// Anything attached to a scene object. A component can be enabled and disabled without
/// deactivating its object; it takes part in the game only while both are on.
/// </summary>
[DynamicallyAccessedMembers(ComponentTypes.Named)]
public abstract class Component
{
    bool enabled = true;

    /// <summary>True from the activation the engine delivered until the matching deactivation, so that
    /// hierarchy changes made from inside call points can neither double nor orphan one.</summary>
    internal bool wentLive;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            bool was = IsLive;
            enabled = value;
            if (was != IsLive) Owner?.Scene?.OnComponentLiveChanged(this, IsLive);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy of a loaded scene (and not destroyed).</summary>
    public bool IsLive => enabled && !IsDestroyed && Owner is not null && Owner.ActiveInHierarchy;

    /// <summary>Set at the commit point that took the component (or its object) out of the scene; it never comes back.</summary>
    public bool IsDestroyed { get; internal set; }

    public Scene Scene => Owner.Scene ?? throw new InvalidOperationException($"'{Owner.Name}' is not in a scene");
    public Runtime Runtime => Scene.Runtime;

    /// <summary>Engine-side reaction when the component starts or stops taking part (colliders, sources).</summary>
    protected internal virtual void OnLiveChanged(bool live) { }

    /// <summary>Called once when the component joins a scene (before any script call point).</summary>
    protected internal virtual void OnAttached() { }

    public override string ToString() => $"{Owner?.Path}:{GetType().Name}";
}
