using Brood.Art;
using Nest.Core;
using Nest.Rendering;

namespace Brood.Characters;

/// <summary>
/// Keeps the hen's feathered parts (head, wings) in the body's skin: whoever swaps the body renderer's material
/// dresses the whole hen. The speckled skin also shows the body's flecks, and a hat on the head bone that sits
/// on the comb hides it.
/// </summary>
public sealed class HenSkin : Script
{
    public MeshRenderer? body;
    public List<MeshRenderer> feathers = new();
    public MeshRenderer? speckles;
    public Transform? head;
    /// <summary>Shows the comb, drawn together with the face.</summary>
    public MeshRenderer? comb;
    /// <summary>The face alone, shown instead while a hat hides the comb.</summary>
    public MeshRenderer? face;
    Material? applied;
    int headChildren = -1;

    protected override void Start() => Apply();

    protected override void LateUpdate()
    {
        if (body != null && !ReferenceEquals(body.sharedMaterial, applied)) Apply();
        if (head != null && head.childCount != headChildren) FitHat();
    }

    /// <summary>Applies the body's current material and the worn hat at once (the hen also follows them every frame).</summary>
    public void Apply()
    {
        FitHat();
        if (body == null) return;
        applied = body.sharedMaterial;
        foreach (MeshRenderer r in feathers)
            if (r != null) r.sharedMaterial = applied;
        if (speckles != null) speckles.enabled = applied != null && applied.name == Models.SpeckledSkin;
    }

    internal void FitHat()
    {
        if (head == null) return;
        headChildren = head.childCount;
        bool covered = false;
        for (int i = 0; i < head.childCount; i++)
        {
            HatFit? hat = head.GetChild(i).GetComponent<HatFit>();
            if (hat != null && hat.gameObject.activeSelf && hat.coversComb) covered = true;
        }
        if (comb != null) comb.enabled = !covered;
        if (face != null) face.enabled = covered || comb == null;
    }
}
