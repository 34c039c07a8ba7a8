using System.Numerics;
using Brood.Cameras;
using Brood.Characters;
using Brood.Play;
using Brood.Tests.Characters;
using Brood.Tests.Kit;
using Nest.Core;
using Nest.Hosting;
using Nest.Navigation;
using Nest.Rendering;

namespace Brood.Tests.Scenes;

/// <summary>
/// A scripted way through a level, played with the keyboard as a player would: the arrow keys held towards the
/// next waypoint as seen from the follow camera, the jump key pressed where a route jumps, the call key where it
/// parks or calls the chicks; or with a pad: the left stick, A and X. Waypoints are tile coordinates ([x, z] of
/// the level file). A route starts by skipping the level's opening shot with a key, as a player who knows the way
/// would.
/// </summary>
internal sealed class Route
{
    /// <summary>How close to a waypoint counts as reached, in metres.</summary>
    const float Reach = 0.3f;
    const double LegTimeout = 20;
    /// <summary>How long a jump holds the jump key, in seconds.</summary>
    const double JumpHold = 0.4;

    readonly List<(string what, Vector2 at, Func<bool>? ready)> legs = new();

    /// <summary>Runs to a point.</summary>
    public Route Go(double x, double z) => Add("go", x, z);

    /// <summary>Jumps from where she stands towards a point and runs on to it.</summary>
    public Route Jump(double x, double z) => Add("jump", x, z);

    /// <summary>Presses the call key: parks following chicks, or calls parked ones.</summary>
    public Route Call() => Add("call", 0, 0);

    /// <summary>Waits until every chick that is not locked in a cage follows close behind her: within
    /// <paramref name="within"/> metres of where it is heading (tighter before a hazard the chicks cross with her).</summary>
    public Route Gather(double within = 4) => Add("gather", within, 0);

    /// <summary>Runs into a teleport gate at a point; the leg ends as she arrives at the gate it sends to.</summary>
    public Route Enter(double x, double z) => Add("enter", x, z);

    /// <summary>Stands still, keys let go, until the level is in the state <paramref name="ready"/> waits for (a
    /// barrel gone by, a bridge up), as a player watches before she moves on.</summary>
    public Route Until(string what, Func<bool> ready, double timeout = LegTimeout)
    {
        legs.Add(("until " + what, new Vector2((float)timeout, 0f), ready));
        return this;
    }

    Route Add(string what, double x, double z)
    {
        legs.Add((what, new Vector2((float)x, (float)z), null));
        return this;
    }

    /// <summary>Plays the route; a leg that cannot be finished fails with where the hen got stuck.</summary>
    public void Play(PlayFixture play) => Play(play.host);

    /// <summary>Plays the route in whatever level the game is showing (a level reached through the menus too),
    /// with the keyboard or, with <paramref name="pad"/>, a pad.</summary>
    public void Play(HeadlessHost host, bool pad = false)
    {
        var play = new Game(host, pad);
        var steer = new Steering(play);
        SkipTheOpening(play);
        for (int i = 0; i < legs.Count; i++)
        {
            (string what, Vector2 at, Func<bool>? ready) = legs[i];
            string where = $"leg {i} ({what} {at.X}, {at.Y})";
            if (ready != null)
            {
                steer.Let();
                play.host.WaitUntil(ready, at.X, () => $"leg {i} ({what}): it never came; the hen is at {play.henPosition}, barrels at "
                    + string.Join(", ", GameObject.FindGameObjectsWithTag("Barrel").Select(b => b.transform.position)) + ", chicks at "
                    + string.Join(", ", play.chicks.Select(c => c.transform.position)));
                continue;
            }
            switch (what)
            {
                case "call":
                    bool wasWaiting = play.hen.GetComponent<HenActions>()!.chicksAreStill;
                    play.Call();
                    Assert.NotEqual(wasWaiting, play.hen.GetComponent<HenActions>()!.chicksAreStill);
                    break;
                case "gather":
                    play.host.WaitUntil(() => FreeChicksAreNear(play, at.X), LegTimeout, () =>
                        $"{where}: the chicks never gathered round the hen at {play.henPosition}; they are at "
                        + string.Join(", ", play.chicks.Select(c => c.transform.position)));
                    break;
                case "enter":
                    Vector3 last = play.henPosition;
                    bool sent = play.host.RunUntil(() =>
                    {
                        Vector3 now = play.henPosition;
                        bool jumped = Vector3.Distance(now, last) > 1.5f;
                        last = now;
                        if (jumped) steer.Let();
                        return jumped || steer.Towards(at);
                    }, LegTimeout);
                    Assert.True(sent && Vector3.Distance(play.henPosition, new Vector3(at.X, play.henPosition.Y, at.Y)) > 1.5f,
                        $"{where}: the gate never sent the hen; she is at {play.henPosition}");
                    break;
                case "jump":
                    play.HoldJump(true);
                    int pushing = 0;
                    // Held for the same game time at any frame length, so that a jump reaches as high.
                    int held = (int)Math.Round(JumpHold / play.host.frameSeconds);
                    bool landed = play.host.RunUntil(() =>
                    {
                        if (++pushing == held) play.HoldJump(false);
                        return steer.Towards(at) && pushing > held && play.player.isGrounded;
                    }, LegTimeout);
                    play.HoldJump(false);
                    Assert.True(landed, $"{where}: the hen ended at {play.henPosition}");
                    break;
                default:
                    play.host.WaitUntil(() => steer.Towards(at), LegTimeout, () => $"{where}: the hen ended at {play.henPosition}{play.deathNote}");
                    break;
            }
        }
        steer.Let();
        play.host.Step();
    }

    static void SkipTheOpening(Game play)
    {
        OpeningShot? opening = NestObject.FindObjectOfType<OpeningShot>();
        if (opening == null || !opening.isPlaying) return;
        Assert.False(play.player.enabled, "the hen took orders during the opening");
        if (play.pad)
        {
            play.host.input.HoldButton(GamepadButton.South);
            play.host.Step();
            play.host.input.HoldButton(GamepadButton.South, false);
            play.host.Step();
        }
        else play.host.Press(KeyCode.Return);
        Assert.False(opening.isPlaying, "a key or button press did not skip the opening");
        Assert.True(play.player.enabled, "the hen was not given back after the opening");
    }

    /// <summary>The running level as the route sees it: the hen, her controller and the keyboard or the pad.</summary>
    sealed class Game(HeadlessHost host, bool pad)
    {
        public readonly HeadlessHost host = host;
        public readonly bool pad = pad;
        public GameObject hen => GameObject.FindWithTag("Player")!;
        public Vector3 henPosition => hen.transform.position;
        public PlayerController player => NestObject.FindObjectOfType<PlayerController>()!;
        public GameObject[] chicks => GameObject.FindGameObjectsWithTag("Chick");
        public bool finished => NestObject.FindObjectOfType<LevelRules>()?.isFinished ?? false;

        /// <summary>Says so when the hen or a chick has died, the likeliest reason a leg got nowhere.</summary>
        public string deathNote => NestObject.FindObjectOfType<LevelRules>() is { isDead: true } ? " (a death: the level waits on its revive; chicks at "
            + string.Join(", ", chicks.Select(c => c.transform.position)) + ", barrels at "
            + string.Join(", ", GameObject.FindGameObjectsWithTag("Barrel").Select(b => b.transform.position)) + ")"
            : "";

        public void HoldJump(bool down)
        {
            if (pad) host.input.HoldButton(GamepadButton.South, down);
            else host.input.Hold(KeyCode.Space, down);
        }

        public void Call()
        {
            if (!pad)
            {
                host.Press(KeyCode.E);
                return;
            }
            host.input.HoldButton(GamepadButton.West);
            host.Step();
            host.input.HoldButton(GamepadButton.West, false);
            host.Step();
        }
    }

    static bool FreeChicksAreNear(Game play, float within)
    {
        foreach (GameObject chick in play.chicks)
        {
            if (chick.GetComponent<NavMeshAgent>()!.enabled && !chick.GetComponent<ChickFollower>()!.IsActiveAndNearDestination(within)) return false;
        }
        return true;
    }

    /// <summary>Holds the one of the eight arrow-key directions that, turned by the camera, points nearest to the goal.</summary>
    sealed class Steering(Game play)
    {
        static readonly KeyCode[] keys = [KeyCode.RightArrow, KeyCode.LeftArrow, KeyCode.UpArrow, KeyCode.DownArrow];

        /// <summary>Steers one step towards <paramref name="goal"/>; true (with the keys let go) once she is there,
        /// or once the level is over (its finish panel is up: a player stops pushing then).</summary>
        public bool Towards(Vector2 goal)
        {
            Vector3 p = play.henPosition;
            var to = new Vector2(goal.X - p.X, goal.Y - p.Z);
            if (to.Length() < Reach || play.finished)
            {
                Let();
                return true;
            }
            Transform cam = Camera.main!.transform;
            Vector2 right = Flat(cam.right), forward = Flat(cam.forward);
            Vector2 want = Vector2.Normalize(to);
            int bestX = 0, bestY = 0;
            float best = float.MinValue;
            for (int x = -1; x <= 1; x++)
            {
                for (int y = -1; y <= 1; y++)
                {
                    if (x == 0 && y == 0) continue;
                    float score = Vector2.Dot(Vector2.Normalize(right * x + forward * y), want);
                    if (score > best) (best, bestX, bestY) = (score, x, y);
                }
            }
            if (play.pad)
            {
                play.host.input.Stick(Vector2.Normalize(new Vector2(bestX, bestY)));
                return false;
            }
            Set(KeyCode.RightArrow, bestX > 0);
            Set(KeyCode.LeftArrow, bestX < 0);
            Set(KeyCode.UpArrow, bestY > 0);
            Set(KeyCode.DownArrow, bestY < 0);
            return false;
        }

        public void Let()
        {
            foreach (KeyCode k in keys) play.host.input.Release(k);
            if (play.pad) play.host.input.Stick(Vector2.Zero);
        }

        void Set(KeyCode k, bool down) => play.host.input.Hold(k, down);

        static Vector2 Flat(Vector3 v) => Vector2.Normalize(new Vector2(v.X, v.Z));
    }
}
