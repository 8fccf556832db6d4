/*
 * Builds a canvas with a title and a grid of buttons, one for each member of the two sound enums,
 * so a new enum member gets its button with no change here. One controller, found or created
 * first, serves both the buttons and the jukebox. The jukebox also receives the title's text,
 * which it uses to name what plays.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;

/// <summary>
/// A development scene to listen to every clip: a button per sound and music id, and a jukebox that from
/// the first frame plays each sound in turn and then each tune for a few seconds, naming what plays.
/// </summary>
public static class GallerySound
{
    public const string Name = "GallerySound";

    private static readonly Vector2 Reference = new(1080f, 1920f);

    public static void Build(Scene scene)
    {
        var runtime = scene.Runtime;
        var controller = SoundManagerTemplate.FindOrCreate(runtime);

        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<CanvasScaler>().ReferenceResolution = Reference;
        var background = RectTransform.Of(canvas.SceneObject).CreateChild("Background");
        background.StretchToParent();
        background.SceneObject.AddComponent<Image>().Color = new Color(0.12f, 0.14f, 0.2f);

        var title = RectTransform.Of(canvas.SceneObject).CreateChild("NowPlaying");
        title.Place(new Vector2(0.5f, 1f), new Vector2(1000f, 140f), new Vector2(0f, -100f));
        var label = title.SceneObject.AddComponent<Text>();
        label.FontSize = 64f;
        label.Color = Color.White;

        var grid = RectTransform.Of(canvas.SceneObject).CreateChild("Buttons");
        // Three columns of 340 with two gaps of 10 take 1040 of the 1050 width. In height 13 rows
        // fit (1550 of 1600), which is room for 39 buttons.
        grid.Place(new Vector2(0.5f, 0.5f), new Vector2(1050f, 1600f), new Vector2(0f, -120f));
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(340f, 110f);
        layout.Spacing = new Vector2(10f, 10f);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 3;
        foreach (var id in Enum.GetValues<SoundConstant.Sounds>())
        {
            // The loop variable is new on each pass, so each handler keeps its own id.
            AddButton(grid, id.ToString(), new Color(0.25f, 0.55f, 0.95f), () => controller.PlaySound((int)id));
        }
        foreach (var id in Enum.GetValues<SoundConstant.Music>())
        {
            // Music goes through the jukebox's toggle instead of a plain play call, and its
            // buttons are orange to set them apart from the blue sounds.
            AddButton(grid, id.ToString(), new Color(0.95f, 0.6f, 0.2f), () => SoundJukebox.ToggleMusic(controller, id));
        }

        var jukebox = scene.CreateObject("Jukebox").AddComponent<SoundJukebox>();
        // Both fields are set after the component is added, so code that runs during AddComponent
        // cannot rely on them.
        jukebox.label = label;
        jukebox.controller = controller;
    }

    /// <summary>
    /// The name serves as both the object's name and the caption. The text is a stretched child, so
    /// it follows the cell size that the grid gives the button.
    /// </summary>
    private static void AddButton(RectTransform grid, string name, Color color, Action click)
    {
        var rect = grid.CreateChild(name);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = 24f;
        rect.SceneObject.AddComponent<Button>().Click.AddListener(click);
        var text = rect.CreateChild("Text");
        text.StretchToParent();
        var label = text.SceneObject.AddComponent<Text>();
        label.Value = name;
        label.FontSize = 34f;
        label.Color = Color.White;
    }
}
