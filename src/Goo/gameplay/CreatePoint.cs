using System.Collections;
using Goo.Flow;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>Puts goo into a level: the player's supply one ball every half second, or sleeping goo in manual mode.</summary>
public sealed class CreatePoint : Component
{
    private static readonly WaitForEndOfFrame EndOfFrame = new();
    private static readonly WaitForSeconds HalfSecond = new(0.5f);
    private static readonly WaitForSeconds TenSeconds = new(10f);
    private static readonly WaitForSeconds FiveSeconds = new(5f);

    public Template? blackGoo;
    public FollowPath? queen_;
    public GameObject? gostGo;
    public Template? sleepyParticle;
    /// <summary>Kept as a scene setting but never read: a ball's walk time is its FollowPath's completeTime.</summary>
    public float gooCompleteTime;
    public bool createManual;

    /// <summary>How many sleeping goo a manual spawner wakes; below 0 the level list's entry for the level says.</summary>
    public int manualCount = -1;

    /// <summary>Scenery goo (the menu's walkers): its spawns and walks draw from the decoration stream, not the game's.</summary>
    public bool decoration;
    public List<Point> allGoo = new();
    public List<LineManager> lineManagers = new();
    public List<GameObject> sleepyparticle = new();
    public List<Point> allGooCopy = new();
    public List<Point> activeGoo = new();

    private EyesOpening? idleOpening;
    private EyesClosing? idleClosing;

    protected override void Start()
    {
        if (!createManual || blackGoo is null)
        {
            return;
        }
        int count;
        if (manualCount >= 0)
        {
            count = manualCount;
        }
        else if (SceneManager.GetActiveScene().buildIndex == 1)
        {
            count = 10;
        }
        else
        {
            // The level start stores the level number a frame after this start step; read it from the scene.
            var data = GameData.GD;
            var currentLevel = SceneManager.GetActiveScene().buildIndex - 1;
            count = Exists(data) ? data.GooInLevelAt(currentLevel + 1) : 0;
        }
        StartCoroutine(CreateGoo_(blackGoo, count));
    }

    public void CreateGoo(int gooAmount)
    {
        if (blackGoo is not null)
        {
            StartCoroutine(CreateGoo_(blackGoo, gooAmount));
        }
    }

    public IEnumerator CreateGoo_(Template goo, int totalGoo)
    {
        var endPointLayer = LayerMask.GetMask(GooLayers.EndPoint);
        for (var i = 0; i < totalGoo; i++)
        {
            if (lineManagers.Count == 0)
            {
                Log.Warning("no spawn ball to bring goo out on");
                break;
            }
            LineManager k;
            GameObject made;
            using (GameRandom.Decoration(decoration))
            {
                k = lineManagers[GameRandom.Range(0, lineManagers.Count)];
                made = GameObject.Instantiate(goo, k.transform.position, System.Numerics.Quaternion.Identity);
            }
            var ball = made.GetComponent<Point>();
            if (ball is null)
            {
                continue;
            }
            allGoo.Add(ball);
            allGooCopy.Add(ball);
            var walker = ball.followPath;
            if (walker is not null)
            {
                walker.decoration = decoration;
            }
            if (createManual)
            {
                if (i % 2 == 0 && sleepyParticle is not null)
                {
                    var effect = sleepyParticle.Make();
                    effect.transform.SetParent(made.transform, false);
                    sleepyparticle.Add(effect);
                    if (ball.spriteRenderer is not null)
                    {
                        ball.spriteRenderer.sleeping = true;
                    }
                }
                if (ball.collider_ is not null)
                {
                    ball.collider_.enabled = false;
                }
                if (walker is not null)
                {
                    // Scenery goo keeps wandering its structure; sleeping goo in a level only looks for the goal.
                    walker.layerMask = decoration ? LayerMask.GetMask(GooLayers.Point) : endPointLayer;
                    walker.completeTime = 8f;
                }
            }
            if (walker is not null)
            {
                WalkOff(walker, k);
            }
            yield return HalfSecond;
        }
        if (!createManual)
        {
            StartOpening();
        }
    }

    /// <summary>
    /// Brings a ball taken back from the structure out again as a new one comes out: loose and idle
    /// on a random spawn ball, walking off along one of its struts. Without a spawn ball it stays
    /// loose where it is, still to be picked.
    /// </summary>
    public void SendOutAgain(Point ball)
    {
        ball.PointStateManager(Point.PointState.None);
        ball.eyes?.SetActive(false);
        if (!allGooCopy.Contains(ball))
        {
            allGooCopy.Add(ball);
        }
        if (lineManagers.Count == 0)
        {
            return;
        }
        var k = lineManagers[GameRandom.Range(0, lineManagers.Count)];
        if (!Exists(k) || !k.gameObject.activeInHierarchy || k.gameObject.layer != GooLayers.Layer(GooLayers.Point))
        {
            return;
        }
        var at = k.transform.position;
        ball.transform.position = new System.Numerics.Vector3(at.X, at.Y, 0f);
        ball.transform.rotation = System.Numerics.Quaternion.Identity;
        if (ball.followPath is { } walker)
        {
            WalkOff(walker, k);
        }
    }

    /// <summary>
    /// A walker that has chosen <paramref name="ball"/> as its next step but not set off yet
    /// chooses again, among neighbours that no longer list the ball, instead of walking toward a
    /// ball that has left the structure and dropping.
    /// </summary>
    public void TurnBackWalkersHeadingFor(GameObject ball)
    {
        foreach (var goo in allGoo)
        {
            if (Exists(goo) && goo.followPath is { inCoroutine: false } walker && walker.target == ball)
            {
                walker.target = null;
            }
        }
        if (queen_ is { inCoroutine: false } queen && queen.target == ball)
        {
            queen.target = null;
        }
    }

    /// <summary>Sets a ball that stands on spawn ball <paramref name="k"/> walking toward one of its neighbours.</summary>
    private static void WalkOff(FollowPath walker, LineManager k)
    {
        if (k.allPath.Count == 0)
        {
            return;
        }
        Point next;
        using (GameRandom.Decoration(walker.decoration))
        {
            next = k.allPath[GameRandom.Range(0, k.allPath.Count)];
        }
        walker.target = Exists(next) ? next.gameObject : null;
        walker.startPoint = k.gameObject;
        walker.Init();
    }

    // The eyes open and close for as long as the level runs, so both routines are reused.
    private void StartOpening()
    {
        var opening = idleOpening ?? new EyesOpening(this);
        idleOpening = null;
        opening.Restart();
        StartReusableCoroutine(opening);
    }

    private void StartClosing()
    {
        var closing = idleClosing ?? new EyesClosing(this);
        idleClosing = null;
        closing.Restart();
        StartReusableCoroutine(closing);
    }

    /// <summary>The eyes of one randomly drawn ball of the first <paramref name="n"/> open.</summary>
    private void OpenOneOf(int n)
    {
        var j = GameRandom.Range(0, n);
        if (j < allGooCopy.Count && Exists(allGooCopy[j]))
        {
            allGooCopy[j].eyes?.SetActive(true);
            activeGoo.Add(allGooCopy[j]);
        }
    }

    /// <summary>The eyes opened longest ago close; false once none is open.</summary>
    private bool CloseOne()
    {
        if (activeGoo.Count == 0)
        {
            return false;
        }
        if (Exists(activeGoo[0]))
        {
            activeGoo[0].eyes?.SetActive(false);
        }
        activeGoo.RemoveAt(0);
        return true;
    }

    public void IncreaseGooSpeed()
    {
        foreach (var ball in allGoo)
        {
            if (Exists(ball) && ball.followPath is { } walker)
            {
                walker.completeTime = 1f;
            }
        }
        if (queen_ is not null)
        {
            queen_.completeTime = 1f;
        }
    }

    /// <summary>Opens the eyes of a third of the goo, one a frame, then starts closing them.</summary>
    private sealed class EyesOpening(CreatePoint spawner) : IReusableRoutine
    {
        private int opened = -1;
        private int count;

        public object Current => EndOfFrame;

        public void Restart() => opened = -1;

        public bool MoveNext()
        {
            if (opened < 0)
            {
                count = spawner.allGooCopy.Count / 3;
            }
            opened++;
            if (opened < count)
            {
                spawner.OpenOneOf(count);
                return true;
            }
            spawner.StartClosing();
            return false;
        }

        public void Ended() => spawner.idleOpening = this;

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>After ten seconds closes the open eyes, one a frame, and five seconds later opens some again.</summary>
    private sealed class EyesClosing(CreatePoint spawner) : IReusableRoutine
    {
        private Stage stage;

        public object Current { get; private set; } = TenSeconds;

        public void Restart() => stage = Stage.Waiting;

        public bool MoveNext()
        {
            switch (stage)
            {
                case Stage.Waiting:
                    stage = Stage.Closing;
                    Current = TenSeconds;
                    return true;
                case Stage.Closing:
                    if (spawner.CloseOne())
                    {
                        Current = EndOfFrame;
                        return true;
                    }
                    stage = Stage.Resting;
                    Current = FiveSeconds;
                    return true;
                default:
                    spawner.StartOpening();
                    return false;
            }
        }

        public void Ended() => spawner.idleClosing = this;

        public void Reset() => throw new NotSupportedException();

        private enum Stage
        {
            Waiting,
            Closing,
            Resting,
        }
    }
}
