using System.Numerics;
using Goo.Editor;
using Goo.Flow;
using Goo.Gameplay;
using Goo.Platform;
using Goo.Scenes;
using Goo.Tests.Support;

namespace Goo.Tests.Editor;

/// <summary>
/// A level made from scratch in the editor is played at once, won, and its recorded try saved as
/// the solution, which then wins the saved level in a fresh headless run; the play-test never
/// touches the player's save and pays nothing.
/// </summary>
public sealed class PlayTestTests
{
    /// <summary>Where a ball let go joins the two upper balls and reaches the goal.</summary>
    private static readonly Vector2 GoalJoin = new(0.9f, 2.6f);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALevelMadeFromScratchIsWonInAPlayTestAndItsRecordedSolutionWinsItHeadless(bool fromMenu)
    {
        using var kept = new TempFolder();
        string levelPath;
        string solutionPath;
        using (var rig = new EditorRig(Blank(), fromMenu))
        {
            MakeLevel(rig);
            Assert.True(rig.Document.IsValid, rig.Document.Finding?.Message);

            var playerData = GameData.GD;
            rig.Press(KeyCode.F5);
            rig.StepUntil(() => Exists(GameManager.GM) && GameManager.GM!.gameState == GameManager.GameState.Started, 10);
            Assert.NotSame(rig.PlayerStore, Prefs.Store);
            Assert.NotSame(playerData, GameData.GD);
            WinByDragging(rig);
            rig.Step();

            var canvas = PlayTestCanvas.Current!;
            Assert.True(canvas.outcome!.gameObject.activeSelf);
            Assert.True(canvas.saveSolution!.gameObject.activeSelf);
            rig.Press(KeyCode.S);
            Assert.Equal("From scratch.json", rig.Document.Draft.FileName);
            levelPath = Path.Combine(rig.Folder, "From scratch.json");
            solutionPath = Path.Combine(rig.Folder, "solutions", "From scratch.replay");
            Assert.True(File.Exists(solutionPath), canvas.said!.text);
            Assert.False(rig.Document.Draft.HasChanges);

            // The try spent and earned nothing of the player's.
            Assert.Equal(EditorRig.PlayerStock, rig.PlayerStore.GetInt(Constant.TotalBlackGoo));
            Assert.False(rig.PlayerStore.HasKey(Constant.CompleteLevels));
            Assert.Contains(rig.Log.All, l => l == "game state: LevelCompleted");

            rig.Press(KeyCode.F5);
            rig.Press(KeyCode.C);
            rig.Step(2);
            Assert.Same(rig.PlayerStore, Prefs.Store);
            Assert.Same(playerData, GameData.GD);
            Assert.NotNull(GameObject.Find("EditorCanvas"));
            Assert.Equal(3, rig.Document.Level.balls.Length);
            File.Copy(levelPath, levelPath = kept.File("from-scratch.json"));
            File.Copy(solutionPath, solutionPath = kept.File("from-scratch.replay"));
        }

        var level = LevelLoader.LoadLevel(levelPath, out var error);
        Assert.True(level is not null, error);
        var outcome = Replay(level!, solutionPath);
        Assert.Equal(GameManager.GameState.LevelCompleted, outcome);
    }

    [Fact]
    public void OnTheWayBackTheBuiltBallsAreKeptInTheLevelAsOneUndoableEdit()
    {
        using var rig = new EditorRig(Blank());
        MakeLevel(rig);
        var made = LevelDocument.Bytes(rig.Document.Level);
        rig.Press(KeyCode.F5);
        rig.StepUntil(() => Exists(GameManager.GM) && GameManager.GM!.gameState == GameManager.GameState.Started, 10);
        JoinOne(rig, new Vector2(-0.8f, 2.6f));
        var built = Assert.Single(PlayTest.Built());
        var joins = built.lineManager!.allPath.Count(p => PlayTest.LevelBalls.Values.Contains(p));
        Assert.True(joins >= 2);
        var standsAt = new Vector2(built.transform.position.X, built.transform.position.Y);

        rig.Press(KeyCode.F5);
        Assert.True(PlayTestCanvas.Current!.choice!.gameObject.activeSelf);
        rig.Press(KeyCode.K);
        rig.Step(2);

        var level = rig.Document.Level;
        Assert.Equal(4, level.balls.Length);
        var kept = level.balls[3];
        Assert.True(Vector2.Distance(standsAt, LevelGeometry.Read(kept.position)) < 0.01f);
        Assert.Equal(joins, level.struts.Count(s => s.Contains(kept.id)));
        Assert.True(rig.Document.IsValid);
        rig.Press(KeyCode.Z, KeyCode.LeftControl);
        Assert.Equal(made, LevelDocument.Bytes(rig.Document.Level));
    }

    [Fact]
    public void StrutsToAnAnchorCannotBeKeptAndThePlayerIsToldWhichBeforeAndAfterChoosing()
    {
        using var rig = new EditorRig(Blank());
        MakeLevel(rig);
        rig.Document.Edit("add anchor", l => LevelEdits.AddAnchor(l, new Vector2(-2.2f, 3f)));
        rig.Press(KeyCode.F5);
        rig.StepUntil(() => Exists(GameManager.GM) && GameManager.GM!.gameState == GameManager.GameState.Started, 10);
        // Near the anchor, so that one of the ball's struts goes to it.
        JoinOne(rig, new Vector2(-1.5f, 2.6f));
        var built = Assert.Single(PlayTest.Built());
        var toBalls = built.lineManager!.allPath.Count(p => PlayTest.LevelBalls.Values.Contains(p));
        Assert.True(toBalls >= 1);
        Assert.Equal(1, BuiltStructure.StrutsToEnds(PlayTest.LevelBalls, [built]));

        rig.Press(KeyCode.F5);
        Assert.Contains("1 strut to anchors or the goal cannot be kept", PlayTestCanvas.Current!.choiceText!.text);
        rig.Press(KeyCode.K);
        rig.Step(2);

        var level = rig.Document.Level;
        var kept = level.balls[^1];
        Assert.Equal(toBalls, level.struts.Count(s => s.Contains(kept.id)));
        var unkept = Assert.Single(EditorSession.Unkept!.Value.Struts);
        Assert.Equal(kept.id, unkept.Ball);
        Assert.Equal(new Vector2(-2.2f, 3f), unkept.End);
        Assert.False(unkept.ToGoal);
        Assert.Equal(rig.Document.ModelRevision, EditorSession.Unkept.Value.ModelRevision);
        var status = GameObject.Find("EditorController")!.GetComponent<EditorController>()!.status;
        Assert.Contains("1 strut (1 to an anchor)", status);
    }

    [Fact]
    public void APieceThatHangsOnlyFromAnchorsIsKeptWithItsStrutsToTheAnchorsMarked()
    {
        using var rig = new EditorRig(Blank());
        MakeLevel(rig);
        rig.Document.Edit("add anchor", l => LevelEdits.AddAnchor(l, new Vector2(-2.2f, 3f)));
        rig.Document.Edit("add anchor", l => LevelEdits.AddAnchor(l, new Vector2(-3.6f, 3.2f)));
        rig.Press(KeyCode.F5);
        rig.StepUntil(() => Exists(GameManager.GM) && GameManager.GM!.gameState == GameManager.GameState.Started, 10);
        // The first ball reaches the structure and both anchors, which makes the anchors joinable;
        // the second reaches only the two anchors, out of reach of every ball.
        JoinOne(rig, new Vector2(-1.5f, 2.6f));
        JoinOne(rig, new Vector2(-3.4f, 4.5f), frames: 60);
        var built = PlayTest.Built();
        Assert.Equal(2, built.Count);
        var hanging = built[1];
        Assert.DoesNotContain(hanging.lineManager!.allPath, p => p == built[0] || PlayTest.LevelBalls.Values.Contains(p));
        var standsAt = new Vector2(hanging.transform.position.X, hanging.transform.position.Y);

        rig.Press(KeyCode.F5);
        Assert.Contains("4 struts to anchors or the goal cannot be kept", PlayTestCanvas.Current!.choiceText!.text);
        rig.Press(KeyCode.K);
        rig.Step(2);

        var level = rig.Document.Level;
        Assert.Equal(5, level.balls.Length);
        var kept = level.balls[^1];
        Assert.True(Vector2.Distance(standsAt, LevelGeometry.Read(kept.position)) < 0.01f);
        Assert.DoesNotContain(level.struts, s => s.Contains(kept.id));
        var unkept = EditorSession.Unkept!.Value.Struts;
        Assert.Equal([new Vector2(-2.2f, 3f), new Vector2(-3.6f, 3.2f)], unkept.Where(u => u.Ball == kept.id).Select(u => u.End).OrderByDescending(e => e.X));
        Assert.True(rig.Document.IsValid, rig.Document.Finding?.Message);
        var status = GameObject.Find("EditorController")!.GetComponent<EditorController>()!.status;
        Assert.Contains("kept 2 built balls", status);
        Assert.Contains("4 struts (4 to anchors)", status);
    }

    [Fact]
    public void APieceCutOffFromTheLevelByAGearIsStillKeptWithTheStrutsOfItsOwn()
    {
        using var rig = new EditorRig(Blank());
        MakeLevel(rig);
        // One join is enough and the goal is out of reach, so the balls go up in a chain of single struts.
        rig.Document.Edit("tune", l =>
        {
            l.goo.minimumJoints = 1;
            l.goal.position = [8f, 8f];
        });
        rig.Press(KeyCode.F5);
        rig.StepUntil(() => Exists(GameManager.GM) && GameManager.GM!.gameState == GameManager.GameState.Started, 10);
        foreach (var at in new[] { new Vector2(0f, 3.6f), new Vector2(0f, 5.4f), new Vector2(1.2f, 6.5f) })
        {
            JoinOne(rig, at, frames: 60);
        }
        var chain = PlayTest.Built();
        Assert.Equal(3, chain.Count);

        // A gear tears out the ball that held the rest: the two above it stand on their own.
        chain[0].lineManager!.BreakGooStructure(BreakGoo.HurdleType.Gear);
        rig.Step(5);
        var piece = PlayTest.Built();
        Assert.Equal([chain[1], chain[2]], piece);

        rig.Press(KeyCode.F5);
        rig.Press(KeyCode.K);
        rig.Step(2);
        var level = rig.Document.Level;
        Assert.Equal(5, level.balls.Length);
        var (lower, upper) = (level.balls[3].id, level.balls[4].id);
        Assert.Single(level.struts, s => s.Contains(lower) || s.Contains(upper));
        Assert.Contains(level.struts, s => s.Contains(lower) && s.Contains(upper));
        Assert.True(rig.Document.IsValid, rig.Document.Finding?.Message);
    }

    /// <summary>An empty start: the goal, the queen's place and the camera, which every level has.</summary>
    private static LevelFile Blank() => new()
    {
        name = "From scratch",
        camera = new LevelCamera { position = [0f, 2f], orthographicSize = 5f, minX = -10f, maxX = 10f, minY = -5f, maxY = 10f },
        goal = new GoalData(),
        walls = [],
    };

    /// <summary>Builds the level as a maintainer would with the tools: balls placed, one marked, the goal dragged into place, a bottom wall.</summary>
    private static void MakeLevel(EditorRig rig)
    {
        rig.Press(KeyCode.Alpha2);
        foreach (var at in new[] { new Vector2(-0.7f, 0.5f), new Vector2(0.7f, 0.5f), new Vector2(0f, 1.7f) })
        {
            rig.Click(at);
        }
        Assert.Equal(3, rig.Document.Level.struts.Length);
        rig.Press(KeyCode.Alpha1);
        var d = rig.Document;
        d.Edit("set spawn ball", l => l.balls[0].spawn = true);
        foreach (var i in new[] { 0, 1, 2 })
        {
            d.Edit("set pinned", l => l.balls[i].pinned = true);
        }
        d.Edit("set queen starts here", l => LevelEdits.SeatQueen(l, 0));
        rig.Drag(LevelGeometry.Read(d.Level.goal.position), new Vector2(0.9f, 3.6f));
        rig.Press(KeyCode.Alpha9);
        rig.Click(new Vector2(0f, -4f));
        d.Edit("move", l => l.walls[0].position = [0f, -200f]);
        rig.Press(KeyCode.Alpha1);
        Assert.Equal(new Vector2(1f, 3.5f), LevelGeometry.Read(d.Level.goal.position));
        d.Edit("move", l => l.goal.position = [0.9f, 3.6f]);
    }

    private static void WinByDragging(EditorRig rig)
    {
        JoinOne(rig, GoalJoin);
        rig.StepUntil(() => GameManager.GM!.gameState == GameManager.GameState.LevelCompleted, 1500);
    }

    /// <param name="frames">How long the drag takes: a pointer that runs far ahead of the ball turns it ghost, and a ghost is let go loose.</param>
    private static void JoinOne(EditorRig rig, Vector2 at, int frames = 20)
    {
        rig.StepUntil(() => GameManager.Spawner?.allGooCopy.Count > 0, 200);
        rig.Step(30);
        // The newest walker, still near the spawn ball: an older one may have walked off to an anchor.
        var walker = GameManager.Spawner!.allGooCopy[^1];
        var from = new Vector2(walker.transform.position.X, walker.transform.position.Y);
        rig.Drag(from, at, frames);
        rig.Step(5);
    }

    /// <summary>Plays the level as My levels plays it, with its own canvas in a fresh engine from a fresh save, fed by the replay; returns how it ended.</summary>
    private static GameManager.GameState Replay(LevelFile level, string replay)
    {
        RunSingletons.Reset();
        Prefs.Store = KeyValueStore.InMemory();
        var input = ScriptedInput.Load(replay);
        var scenes = new SceneList().Add("Start", static () => { })
            .AddDeveloperScene("made", () => new LevelScene(level, EditorRig.Catalog) { OwnScene = "made" }.Build());
        using var engine = new Engine(new EngineOptions { Seed = input.Seed!.Value, Scenes = scenes, InputSource = input });
        engine.LoadFirstScene("made");
        for (var frame = 0; frame < input.LastFrame + 1500; frame++)
        {
            engine.Step(1f / 60f);
            if (GameManager.GM!.gameState is GameManager.GameState.LevelCompleted or GameManager.GameState.LevelFailed)
            {
                break;
            }
        }
        var state = GameManager.GM!.gameState;
        RunSingletons.Reset();
        return state;
    }

    private static bool Exists(EngineObject? target) => EngineObject.Exists(target);
}
