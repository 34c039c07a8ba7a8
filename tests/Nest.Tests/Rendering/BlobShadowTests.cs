using System.Numerics;
using Nest.Core;
using Nest.Hosting;
using Nest.Rendering;

namespace Nest.Tests.Rendering;

public class BlobShadowTests
{
    /// <summary>A shadow on a root whose drawn model is a child: the disc is the model's, not the root's.</summary>
    [Theory]
    [InlineData(1f, 1f, true, 0.4f)]
    [InlineData(0.5f, 1f, true, 0.2f)]      // the model shrinks away
    [InlineData(1f, 2f, true, 0.8f)]        // the whole object grows
    [InlineData(0f, 1f, true, 0f)]          // eaten
    [InlineData(1f, 1f, false, 0f)]         // the model switched off
    public void A_shadow_follows_its_casters_scale_and_active_state(float modelScale, float rootScale, bool modelActive, float shown)
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Pickup");
        var model = new GameObject("Model");
        model.transform.SetParent(root.transform, false);
        BlobShadow shadow = root.AddComponent<BlobShadow>();
        shadow.caster = model.transform;
        host.Step();

        root.transform.localScale = new Vector3(rootScale);
        model.transform.localScale = new Vector3(modelScale, 1f, modelScale);
        model.SetActive(modelActive);
        Assert.Equal(shown, shadow.shownRadius, 4);
        Assert.Contains(shadow, BlobShadow.visible);

        // Without a caster the shadow is its own object's.
        shadow.caster = null;
        Assert.Equal(0.4f * rootScale, shadow.shownRadius, 4);
        NestObject.Destroy(model);
        host.Step();
        shadow.caster = model.transform;
        Assert.Equal(0f, shadow.shownRadius);
    }
}
