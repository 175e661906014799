using System.Collections;
using PinRally.Engine.Core;
using PinRally.Engine.Rendering;

namespace PinRally;

/// <summary>
/// Spawns a throw-away effect when an animation event asks for it: the event's text names the template, and the
/// copy is removed 4 seconds later.
/// </summary>
public class BulletCtrl : Component, IAnimationEventReceiver
{
    public const float LifeSeconds = 4f;

    public void OnAnimationEvent(string functionName, string parameter)
    {
        if (functionName == nameof(OnEventFx)) OnEventFx(parameter);
    }

    public GameObject? OnEventFx(string template)
    {
        var copy = ResourceMgr.Instance.SpawnGameObject(template);
        if (copy == null) return null;
        copy.transform.position = transform.position;
        StartCoroutine(RemoveLater(copy));
        return copy;
    }

    private static IEnumerator RemoveLater(GameObject copy)
    {
        yield return new WaitForSeconds(LifeSeconds);
        ResourceMgr.Instance.DestroyGameObject(copy);
    }
}
