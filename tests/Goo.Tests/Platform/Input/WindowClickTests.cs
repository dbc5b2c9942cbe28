using Goo.Flow;
using Goo.Platform;

namespace Goo.Tests.Platform.Input;

/// <summary>Clicks in the real window, driven by xdotool as a player's mouse: none is lost, and a replay hands the mouse back.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowClickTests
{
    [WindowClickFact]
    public void AClickInsideOneFrameIsPressedOnItsFrameAndReleasedOnTheNextAfterAReplayHandsTheMouseBack()
    {
        var replay = new ScriptedInput();
        replay.At(2).PointerDown(100f, 100f);
        replay.At(5).PointerMove(120f, 100f);
        var edges = new List<(int Frame, bool Down)>();
        var scenes = new SceneList();
        scenes.Add("Empty", static () => { });
        using (var window = new RaylibWindow(GooIdentity.Game.WindowTitle))
        using (var renderer = new RaylibRenderer(window))
        using (var device = new RaylibInput())
        using (var engine = new Engine(new EngineOptions
        {
            Headless = false,
            Renderer = renderer,
            Scenes = scenes,
            InputSource = new HandBackInput(replay, device),
        }))
        {
            engine.LoadFirstScene(0);
            void Step(int frames)
            {
                for (var i = 0; i < frames; i++)
                {
                    engine.Step(1f / 60f);
                    if (engine.Input.GetButtonDown(0))
                    {
                        edges.Add((Time.frameCount, true));
                    }
                    if (engine.Input.GetButtonUp(0))
                    {
                        edges.Add((Time.frameCount, false));
                    }
                }
            }

            Step(10);
            // A first, ordinary click, held over a few frames.
            Xdotool.Run("search", "--name", "^Goo Builder$", "mousemove", "--window", "%1", "640", "360", "mousedown", "1");
            Step(4);
            Xdotool.Run("mouseup", "1");
            Step(4);
            var held = edges.Skip(2).ToList();
            // Then a fast one: press and release go out back to back, so both wait for the same poll.
            Xdotool.Run("click", "1");
            var clickedAfter = Time.frameCount;
            Step(5);

            // The replay's own press, let go when it ended; the ordinary click; then the fast one, over two frames.
            Assert.Equal([(2, true), (6, false)], edges.Take(2));
            Assert.Equal(2, held.Count);
            Assert.True(held[0].Down && !held[1].Down && held[1].Frame > held[0].Frame, $"the ordinary click reads {string.Join(", ", held)}");
            Assert.Equal([(clickedAfter + 1, true), (clickedAfter + 2, false)], edges.Skip(4));
        }
    }
}
