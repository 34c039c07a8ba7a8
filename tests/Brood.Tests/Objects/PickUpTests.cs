/*
 * Tests what happens when characters touch cookies, keys, coins and gems, and what is left of a
 * gem after a restart. The helpers assemble a pickup from its model, a trigger collider, sound and
 * script, and LevelFixture runs it in a level together with a hen and a chick. A chick goes past
 * first to show that she changes nothing, then the hen takes the item, and the counters, the
 * shrinking and the blob shadow are followed over game time. The hen has two colliders, so a
 * pickup must guard against counting her twice.
 */
using System.Numerics;
using Brood.Art;
using Brood.Characters;
using Brood.Objects;
using Brood.Tests.Play;
using Nest.Animation;
using Nest.Audio;
using Nest.Cameras;
using Nest.Core;
using Nest.Particles;
using Nest.Physics;
using Nest.Rendering;

namespace Brood.Tests.Objects;

public class PickUpTests
{
    /// <summary>The game's cookie model (its shadow and its "Model" child) made into food.</summary>
    static GameObject Cookie(Vector3 at)
    {
        // Comes before Place, which looks the model up by its name; each helper does this itself,
        // so either can be used first.
        Models.RegisterAll();
        GameObject food = Models.Place(Models.Cookie, at, Quaternion.Identity);
        food.tag = "Food";
        // The trigger has its own radius of 0.4, and the test later reads whether it is enabled to
        // see if the cookie can still be eaten.
        SphereCollider trigger = food.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.4f;
        food.AddComponent<AudioSource>().playOnAwake = false;
        ParticlePresets.Crumbs(food.transform);
        food.AddComponent<Food>();
        return food;
    }

    /// <summary>
    /// Builds a key, coin or gem; a type other than key or coin gets the gem's model. The tag is
    /// the enum's name, which is how the restart test finds the "Gem" object.
    /// </summary>
    static Collectable Pickup(CollectableType type, Vector3 at)
    {
        Models.RegisterAll();
        string model = type switch { CollectableType.Key => Models.Key, CollectableType.Coin => Models.Coin, _ => Models.Gem };
        GameObject go = Models.Place(model, at, Quaternion.Identity);
        go.tag = type.ToString();
        go.AddComponent<SphereCollider>().isTrigger = true;
        go.AddComponent<Animator>().runtimeAnimatorController = AnimationLibrary.Pop;
        go.AddComponent<AudioSource>().playOnAwake = false;
        Collectable c = go.AddComponent<Collectable>();
        c.type = type;
        return c;
    }

    [Fact]
    public void Food_is_eaten_once_by_the_hen_only()
    {
        // These are filled in by the dress callback while the level is set up, so they can be used
        // only after Start has returned.
        GameObject food = null!;
        Walker hen = null!, chick = null!;
        using LevelFixture f = new LevelFixture(videos: false, dress: _ =>
        {
            Actors.Ground();
            food = Cookie(new Vector3(0f, 0.4f, 2f));
            hen = Actors.Hen(new Vector3(-3f, 0.4f, -1f));
            chick = Actors.Body("Chick", "Chick", new Vector3(3f, 0.4f, -1f));
        }).Start();
        PlayerController control = f.hud.GetComponent<PlayerController>()!;

        // The chick goes first, while the cookie is still whole; after the hen has eaten it, this
        // would prove nothing.
        Actors.PassBy(f.host, chick);
        Assert.Equal(0, f.record.cookies);
        Assert.True(food.GetComponent<SphereCollider>()!.enabled);

        hen.transform.position = food.transform.position; // both of her colliders land in it at once
        f.host.Step();
        Assert.Equal(1, f.record.cookies);
        Assert.False(control.enabled); // the hen stops to eat
        Transform model = food.transform.GetChild(0);
        BlobShadow shadow = food.GetComponent<BlobShadow>()!;
        // Read one step after the bite as the full size, so the later shadow checks are shares of
        // it and not fixed lengths.
        float full = shadow.shownRadius;
        Assert.True(full > 0.1f);
        // Shrinking takes time: 0.75 s in, the model is near half size (0.3 to 0.7), and after
        // 1.75 s it is below 0.05. The shadow must keep the same proportion.
        f.host.Advance(0.75);
        Assert.InRange(model.localScale.X, 0.3f, 0.7f);
        Assert.InRange(shadow.shownRadius, full * 0.3f, full * 0.7f); // the shadow shrinks with the cookie
        f.host.Advance(1.0);
        Assert.True(control.enabled);
        Assert.True(model.localScale.X < 0.05f);
        Assert.True(shadow.shownRadius < full * 0.05f); // and leaves nothing on the ground
        Assert.False(food.GetComponentInChildren<ParticleSystem>()!.isEmitting);

        // A second visit to the eaten cookie adds nothing, though its object still exists.
        Actors.PassBy(f.host, hen);
        Assert.Equal(1, f.record.cookies);
        Assert.True(food.IsAlive);
    }

    [Theory]
    [InlineData(CollectableType.Key)]
    [InlineData(CollectableType.Coin)]
    [InlineData(CollectableType.Gem)]
    public void A_collectable_is_picked_up_once_by_the_hen_only(CollectableType type)
    {
        // Assigned in the dress callback, as in the food test.
        Collectable item = null!;
        Walker hen = null!, chick = null!;
        Camera cam = null!;
        using LevelFixture f = new LevelFixture(videos: false, dress: _ =>
        {
            Actors.Ground();
            item = Pickup(type, new Vector3(0f, 0.4f, 2f));
            hen = Actors.Hen(new Vector3(-3f, 0.4f, -1f));
            chick = Actors.Body("Chick", "Chick", new Vector3(3f, 0.4f, -1f));
            var eye = new GameObject("Camera") { tag = "MainCamera" };
            eye.transform.position = new Vector3(0f, 5f, -6f);
            cam = eye.AddComponent<Camera>();
            eye.AddComponent<CameraBrain>();
        }).Start();

        Actors.PassBy(f.host, chick);
        Assert.False(item.hasTriggered);
        BlobShadow shadow = item.GetComponent<BlobShadow>()!;
        Assert.True(shadow.shownRadius > 0.1f);

        Actors.PassBy(f.host, hen); // both of her colliders go through it
        // A key or coin may already be destroyed here, or be about to be; in the second case its
        // shadow must have shrunk with it. The gem is left out because it is still flying.
        if (type != CollectableType.Gem) Assert.True(!item.IsAlive || shadow.shownRadius < 0.01f, "the shadow outlived its shrunk pickup");
        // Exactly one of the three counters may move. For a coin, keysCount stays 0, coins becomes
        // 1 and gemIsTaken stays false.
        Assert.Equal(type == CollectableType.Key ? 1 : 0, f.rules.keysCount);
        Assert.Equal(type == CollectableType.Coin ? 1 : 0, f.record.coins);
        Assert.Equal(type == CollectableType.Gem, f.record.gemIsTaken);

        if (type == CollectableType.Gem)
        {
            // Still flying for the rest of its 2 s, then gone a second later, close in front of the camera.
            Assert.True(item.IsAlive);
            f.host.Advance(0.5);
            // A point two units ahead of the camera, turned into world space, since the gem flies
            // to the view and not to a fixed place.
            Vector3 target = cam.transform.TransformPoint(new Vector3(0f, 0f, 2f));
            Assert.True(Vector3.Distance(item.transform.position, target) < 0.1f);
            f.host.Advance(1.0);
            Assert.True(item.IsAlive); // shrinking
            f.host.Advance(0.5);
        }
        else
        {
            // Keys and coins have no flight to finish, so a short wait covers their removal.
            f.host.Advance(0.2);
        }
        Assert.False(item.IsAlive);
        // The visible shadows are listed outside the item, so destroying it must also take its
        // shadow off that list.
        Assert.DoesNotContain(shadow, BlobShadow.visible);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_gem_taken_in_a_finished_play_is_gone_and_one_lost_with_a_restart_is_back(bool stored)
    {
        using LevelFixture f = new LevelFixture(videos: false, dress: _ => Pickup(CollectableType.Gem, new Vector3(0f, 0.4f, 2f)));
        // Set before Start, because the level decides while loading whether its gem appears.
        f.data.GetLevel(0, 0, false)!.gemIsTaken = stored;
        f.Start();
        Assert.Equal(!stored, GameObject.FindWithTag("Gem") != null);
        if (stored) return;

        // Marks the gem as taken without a pickup. The restart before the exit must drop that
        // mark, so the record reads false and the gem stands there again.
        f.rules.AddGem();
        f.rules.ReloadLevel(); // the hen died before the exit
        f.SettleRestart();
        // One load from Start and one from the restart.
        Assert.Equal(2, f.loads);
        Assert.False(f.record.gemIsTaken);
        Assert.NotNull(GameObject.FindWithTag("Gem"));
    }
}
