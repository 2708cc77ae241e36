namespace Ringway.Engine;

/// <summary>
/// Button handlers that show and hide a scene object, for screens whose scripts leave it to the
/// scene: bind <c>Activate</c> or <c>Deactivate</c> with the object's path as the argument.
/// </summary>
public sealed class ActiveSwitch : Component
{
    public void Activate(SceneObject target) => target.SetActive(true);

    public void Deactivate(SceneObject target) => target.SetActive(false);
}
