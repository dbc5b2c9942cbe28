using System.Numerics;
using Goo.Flow;
using Goo.Gameplay;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Editor;

/// <summary>
/// The level editor's scene (<c>--scene editor</c>, or "Editor" in the menu): the open
/// level drawn with the game's art under a grid, with the tools, the properties and the loader's
/// verdict around it. While a play-test runs the same scene plays the level instead.
/// </summary>
public static class EditorScene
{
    public const string Name = "editor";

    public static void Build()
    {
        GooLayers.Configure();
        Physics2D.gravity = new Vector2(0f, -9.81f);
        if (PlayTest.Pending)
        {
            PlayTest.BuildScene();
            return;
        }
        BuildEditor(EditorSession.Document);
    }

    private static void BuildEditor(LevelDocument document)
    {
        Time.timeScale = 1f;
        // A drag cut off by leaving the scene ends where it was; the new scene's pointer starts free.
        document.EndLive();
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        var (at, size) = EditorSession.View ?? (LevelGeometry.Read(document.Level.camera.position), document.Level.camera.orthographicSize * 1.4f);
        cameraObject.transform.position = new Vector3(at, -10f);
        camera.orthographicSize = size;

        var viewObject = new GameObject("EditorView");
        viewObject.AddComponent<EditorView>().document = document;
        var strutsObject = new GameObject("EditorStruts");
        strutsObject.transform.position = new Vector3(0f, 0f, 0.05f);
        strutsObject.AddComponent<EditorStruts>().document = document;

        var controller = new GameObject("EditorController").AddComponent<EditorController>();
        controller.document = document;
        controller.view = camera;
        var overlayObject = new GameObject("EditorOverlay");
        overlayObject.transform.position = new Vector3(0f, 0f, -6f);
        var overlay = overlayObject.AddComponent<EditorOverlay>();
        overlay.document = document;
        overlay.controller = controller;
        overlay.sortingOrder = 20;

        var canvas = EditorCanvas.Build(document, controller);
        canvas.onMenu = LevelPanels.Home;
        canvas.onPlay = () => canvas.Say(PlayTest.Start(document));
        canvas.onSave = () => canvas.Say(EditorFiles.SaveInBackground(document));
        var dropArmed = false;
        canvas.onNew = () =>
        {
            if (document.Draft.HasChanges && !dropArmed)
            {
                dropArmed = true;
                canvas.Say("the level has unsaved edits: press New again to drop them, or Save first");
                return;
            }
            dropArmed = false;
            EditorSession.Open(LevelLibrary.New());
            canvas.Say("new level");
        };
        if ((EditorSession.TakeDropped() ?? PlayTest.LastSaid ?? EditorSession.TakeRecovered()) is { } said)
        {
            canvas.Say(said);
        }
        Log.Info($"editor: {document.Level.name} ({document.Level.balls.Length} balls), {(document.IsValid ? "playable" : "refused: " + document.Finding!.Message)}");
    }
}
