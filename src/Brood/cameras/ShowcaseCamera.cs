using Nest.Cameras;
using Nest.Core;

namespace Brood.Cameras;

/// <summary>
/// The showcase rig: on request it moves to a target and shows it through its own virtual camera riding a dolly
/// cart along one of its two paths (the first for circular shows, the second for linear ones), for a time or
/// until told to stop. The rig's children stay inactive between shows, so the follow camera is live then.
/// </summary>
public sealed class ShowcaseCamera : Script
{
    public Action? callback;

    public void Show(GameObject target, ShowcasePath type, float duration = -1f, Action? passedCallback = null)
    {
        callback = passedCallback;
        transform.position = target.transform.position;
        transform.rotation = Quat.LookRotation(target.transform.forward, Vec3.up);
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(true);

        SmoothPath[] paths = GetComponentsInChildren<SmoothPath>(true);
        DollyCart? cart = GetComponentInChildren<DollyCart>(true);
        if (cart.Alive() && paths.Length > 0)
            cart.path = type == ShowcasePath.Linear && paths.Length > 1 ? paths[1] : paths[0];

        VirtualCamera? vcam = GetComponentInChildren<VirtualCamera>(true);
        if (vcam.Alive()) vcam.lookAt = target.transform;

        if (duration > 0f) Invoke(nameof(EndShow), duration);
    }

    public void EndShow()
    {
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(false);
        callback?.Invoke();
    }
}
