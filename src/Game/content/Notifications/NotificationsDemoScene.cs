/*
 * Builds a screen for trying notifications by hand and keeps its status board current. Build
 * creates the manager first, because the demo component, the buttons and the board all work on
 * that one instance. A click goes through the demo component or straight to the manager. Nothing
 * tells the board about it: the board reads the manager and the run's tally again at each late
 * update.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Graphics;
using Engine.Interface;
using QEV.Services;
using QEV.Services.Demo;
using QEV.Services.Internal;

/// <summary>
/// A development scene for the notifications: a button per sample sends it through the test panel, one
/// cancels them all, and a board lists what is pending and what the system scheduled and showed. Leave the
/// window (or minimise it) to let the due ones be shown on the desktop.
/// </summary>
public static class NotificationsDemoScene
{
    public const string Name = "NotificationsDemo";

    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera").AddComponent<Engine.Rendering.Camera>();
        camera.ClearColor = Palette.DeepBlue;
        var manager = NotificationContent.AddManager(scene, NotificationContent.DemoSamples());
        var demo = scene.CreateObject("Demo").AddComponent<Demo>();
        demo.notificationsManager = manager;

        var canvas = InterfaceBuilder.Canvas(scene, "NotificationsCanvas", match: 1f);
        var column = RectTransform.Of(canvas.SceneObject).CreateChild("Column");
        column.StretchToParent();
        column.SceneObject.AddComponent<PortraitColumn>();
        var title = InterfaceBuilder.Element(column, "Title", new Vector2(0.5f, 1f), new Vector2(1000f, 140f), new Vector2(0f, -110f));
        InterfaceBuilder.Label(title, "NOTIFICATIONS", 96f, Color.White);

        // Offsets run down from the top edge: each button is 120 high and each step is 145, which
        // leaves a gap of 25. The four manual samples land at -260, -405, -550 and -695, and the
        // cancel button takes the next place, -840.
        float y = -260f;
        // The manager's list also holds the automatic reminders, which get no button.
        foreach (var sample in manager.samplesNotifications.Where(s => s.Type == NotificationData.TriggerType.Manual))
        {
            // The click handler captures this local, which is new in each pass, so each button
            // sends its own id. A variable declared outside the loop would leave them all with the
            // last one.
            int id = sample.Id;
            var (button, _) = InterfaceBuilder.Button(column, $"Send{id}", new Vector2(0.5f, 1f), new Vector2(860f, 120f), new Vector2(0f, y),
                $"{sample.Title} (#{id})", Palette.ButtonGreen);
            button.Click.AddListener(() => demo.OnButton_TestNotification(id));
            y -= 145f;
        }
        var (cancel, _) = InterfaceBuilder.Button(column, "CancelAll", new Vector2(0.5f, 1f), new Vector2(860f, 120f), new Vector2(0f, y),
            "CANCEL ALL", Palette.HeartRed);
        cancel.Click.AddListener(manager.CancelAllNotifications);

        // Anchored to the bottom edge while the buttons hang from the top, so a change in the
        // column's height is taken up by the space between them.
        var board = InterfaceBuilder.Element(column, "Board", new Vector2(0.5f, 0f), new Vector2(960f, 760f), new Vector2(0f, 60f));
        InterfaceBuilder.Panel(board, new Color(0f, 0f, 0f, 0.35f), radius: 28f, outline: 0f);
        var text = InterfaceBuilder.Label(InterfaceBuilder.Stretched(board, "Text", 30f), "", 40f, Color.White, FontMaterial.Normal, Alignment.UpperLeft);
        var status = board.SceneObject.AddComponent<NotificationsDemoBoard>();
        status.manager = manager;
        status.text = text;
    }
}

/// <summary>Writes the manager's pending list and the system's counts onto the demo's board when they change.</summary>
public class NotificationsDemoBoard : Component
{
    public NotificationsManager? manager;
    public Text? text;

    private readonly StringBuilder _builder = new();

    protected override void LateUpdate()
    {
        // Build sets both fields only after adding the component, so an update without them does
        // nothing.
        if (manager == null || text == null) return;
        var tally = NotificationTally.Of(Runtime);
        _builder.Clear();
        _builder.Append(manager.InForeground ? "In the foreground" : "Not in the foreground");
        _builder.Append(CultureInfo.InvariantCulture, $"\nScheduled with the system: {tally.Scheduled}   Shown: {tally.Shown}");
        _builder.Append(CultureInfo.InvariantCulture, $"\nPending: {manager.PendingNotifications.Count}");
        // Only the first eight are listed, while the line above counts them all: with ten pending
        // it says 10 over eight rows.
        foreach (var n in manager.PendingNotifications.Take(8))
        {
            _builder.Append(CultureInfo.InvariantCulture, $"\n#{NotificationText.Id(n.Id)} {n.Title} at {n.DeliveryTime:yyyy-MM-dd HH:mm:ss}");
        }
        string value = _builder.ToString();
        // The string is rebuilt at every update, but the label is assigned only when the wording
        // differs.
        if (text.Value != value) text.Value = value;
    }
}
