using System.Numerics;
using Nest.Animation;
using Nest.Cameras;
using Nest.Core;
using Nest.UI;

namespace Brood.Characters;

/// <summary>
/// A short-lived thought bubble over the hen ("!", "!?", "!#%"): it opens over the anchor bone, keeps its text
/// turned to the camera, closes after <see cref="duration"/> seconds and then runs its callback.
/// </summary>
public sealed class VisualThinking : Script
{
    public Transform? anchorRig;
    public Vector3 offset;
    public float duration = 1f;
    public GameObject? visualThought;
    public Animator? animator;
    public Action? callback;
    public bool isThinking;

    Text? label;

    public void Think(string thought, Action? callback = null)
    {
        if (isThinking)
        {
            Log.Warning("VisualThinker is already thinking something. Wait for it to end before having a new thought.");
            return;
        }
        Transform anchor = anchorRig.Alive() ? anchorRig : transform;
        GameObject? template = Resources.Load<GameObject>("Visual Thinking Canvas");
        if (template == null)
        {
            Log.Error("The thought bubble template \"Visual Thinking Canvas\" is missing.", this);
            return;
        }
        visualThought = Instantiate(template, anchor.position + offset, Quaternion.Identity, anchor);
        label = visualThought.GetComponentInChildren<Text>(true);
        if (label.Alive()) label.text = thought;
        animator = visualThought.GetComponentInChildren<Animator>(true);
        if (animator.Alive())
        {
            animator.SetBool("isActive", true);
            animator.SetTrigger("ChangeState");
        }
        CameraBrain.cameraUpdated += FaceCamera;
        this.callback = callback;
        isThinking = true;
        Invoke(nameof(EndThought), duration);
    }

    void FaceCamera(CameraBrain brain)
    {
        if (!label.Alive()) return;
        Transform t = label.transform;
        Vector3 toCamera = brain.transform.position - t.position;
        if (toCamera.LengthSquared() < 1e-10f) return;
        // Look at the camera, then turn round, so the readable side of the label faces it.
        t.rotation = Quat.LookRotation(-toCamera, Vec3.up);
    }

    void EndThought()
    {
        GameObject? bubble = visualThought;
        if (animator.Alive())
        {
            animator.SetBool("isActive", false);
            animator.SetTrigger("ChangeState");
        }
        CameraBrain.cameraUpdated -= FaceCamera;
        isThinking = false;
        // The callback may open the next thought at once; the closing bubble is this one.
        callback?.Invoke();
        if (bubble.Alive()) Destroy(bubble, 1f);
    }

    protected override void OnDestroy() => CameraBrain.cameraUpdated -= FaceCamera;
}
