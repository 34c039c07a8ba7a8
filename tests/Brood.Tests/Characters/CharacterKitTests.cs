/*
 * Builds the hen and chicks through a level and through the home screen, and checks which
 * components a lookup by type returns. Such a lookup takes the first match, so adding a second
 * collider, sound source or dust trail ahead of the intended one would quietly change what the
 * behaviours use. Each test loads its screen through a fixture and then inspects the finished
 * objects.
 */
using Brood.Art;
using Brood.Characters;
using Brood.Core;
using Brood.Tests.Menus;
using Nest.Audio;
using Nest.Core;
using Nest.Physics;

namespace Brood.Tests.Characters;

/// <summary>The behaviours pick some of a character's parts up as the first of their kind; every screen's build must
/// keep those parts first.</summary>
public sealed class CharacterKitTests
{
    [Fact]
    public void LevelHenAndChickKeepThePartsTheirBehavioursTakeFirst()
    {
        using var play = new PlayFixture(PlayFixture.Field(6, 6, """{ "type": "chick", "at": [4, 4] }"""));
        GameObject hen = play.hen;
        // Asking for the base type returns the first collider of whatever kind, so a capsule
        // placed before the controller would fail here.
        Assert.IsType<CharacterController>(hen.GetComponent<Collider>());
        Assert.True(hen.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Same(hen.transform, play.player.dustTrail!.transform.parent);

        GameObject chick = Assert.Single(play.chicks);
        ChickFollower follower = chick.GetComponent<ChickFollower>()!;
        // The follower's source is recognised by its clip, compared by reference with the loaded
        // peep.
        Assert.Same(Resources.Load<AudioClip>(SoundLibrary.ChickPeep), follower.audioSource!.clip);
        // The parent shows that the trail found is the one directly under this chick, not one
        // deeper down.
        Assert.Same(chick.transform, follower.dustTrail!.transform.parent);
        Assert.IsType<CapsuleCollider>(chick.GetComponent<Collider>());
        Assert.True(chick.GetComponent<Rigidbody>()!.isKinematic);
    }

    [Fact]
    public void HomeScreenHenClucksAndHerChicksPeep()
    {
        using var menus = new MenuFixture();
        menus.Load(SceneIndices.Home);
        // The scene is stepped before it is inspected, giving the behaviours time to pick up their
        // parts.
        menus.host.Step(2);
        GameObject hen = GameObject.FindWithTag("Player")!;
        MenuHenWalker walker = hen.GetComponent<MenuHenWalker>()!;
        Assert.Same(Resources.Load<AudioClip>(SoundLibrary.HenCluck), hen.GetComponent<AudioSource>()!.clip);
        Assert.Same(hen.transform, walker.dustTrail!.transform.parent);
        Assert.IsType<CapsuleCollider>(hen.GetComponent<Collider>());

        GameObject[] chicks = GameObject.FindGameObjectsWithTag("Chick");
        Assert.Equal(3, chicks.Length);
        foreach (GameObject chick in chicks)
        {
            ChickFollower follower = chick.GetComponent<ChickFollower>()!;
            Assert.Same(Resources.Load<AudioClip>(SoundLibrary.ChickPeep), follower.audioSource!.clip);
            Assert.True(follower.navAgent!.enabled);
        }
    }
}
