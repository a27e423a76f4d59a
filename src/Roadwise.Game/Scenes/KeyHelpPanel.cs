using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Common.Lang;

namespace Roadwise.Game.Scenes;

/// <summary>
/// The key help of the level run (F1 or H): what each key does, driving on the left, the run's
/// own keys on the right and, in free ride, walking below them. It lets clicks through to the HUD.
/// </summary>
public static class KeyHelpPanel
{
    public const string Name = "panelKeys";

    private static readonly Color Card = new(0.06f, 0.08f, 0.12f, 0.9f);
    private static readonly Color KeyColor = new(1f, 0.80f, 0.18f, 1f);
    private static readonly Color TextColor = new(1f, 1f, 1f, 0.92f);

    private const float RowHeight = 34f;

    private static readonly (string Keys, LANG.Key Text)[] Driving =
    [
        ("W  ↑", LANG.Key.KEY_THROTTLE),
        ("S  ↓", LANG.Key.KEY_BRAKE),
        ("A D  ← →", LANG.Key.STEERING),
        ("Space", LANG.Key.KEY_HANDBRAKE),
        ("E  Q", LANG.Key.KEY_GEARS),
        ("Z X  , .", LANG.Key.KEY_BLINKERS),
        ("B", LANG.Key.SEATBELT),
        ("L", LANG.Key.KEY_LIMITER),
        ("C", LANG.Key.KEY_CAMERA),
    ];

    private static readonly (string Keys, LANG.Key Text)[] Run =
    [
        ("M", LANG.Key.ROUTE_MAP),
        ("Esc  P", LANG.Key.KEY_PAUSE),
        ("F1  H", LANG.Key.KEYS),
        ("F11", LANG.Key.KEY_FULLSCREEN),
    ];

    private static readonly (string Keys, LANG.Key Text)[] Walking =
    [
        ("F", LANG.Key.KEY_ENTER_EXIT),
        ("W S", LANG.Key.KEY_WALK),
        ("A D", LANG.Key.KEY_TURN),
        ("Shift", LANG.Key.KEY_RUN),
    ];

    /// <summary>The hidden overlay on a canvas; in free ride it also lists the walking keys.</summary>
    public static GameObject Build(Canvas canvas, bool freeRide)
    {
        var rightRows = Run.Length + (freeRide ? Walking.Length + 2 : 0);
        var rows = Math.Max(Driving.Length, rightRows);
        var card = UiBuilder.CreatePanel(canvas, Name, UiLayout.At(UiAnchor.Center, Vector2.Zero, new Vector2(1040f, 110f + rows * RowHeight)), Card, 18f);
        card.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var title = UiBuilder.CreateLabel(card, "Title", UiLayout.At(UiAnchor.TopCenter, new Vector2(0f, 18f), new Vector2(900f, 50f)),
            Localizator.Instance.GetString(LANG.Key.KEYS), 36f, KeyColor);
        title.Bold = true;
        Column(card, Driving, 0, 40f);
        Column(card, Run, 0, 540f);
        if (freeRide)
        {
            Column(card, Walking, Run.Length + 1, 540f);
            // Looking around has no key: the mouse drags the view, as a finger does on a phone.
            Row(card, "Mouse", LANG.Key.KEY_LOOK, Run.Length + 1 + Walking.Length, 540f);
        }
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    private static void Column(Panel card, (string Keys, LANG.Key Text)[] rows, int first, float x)
    {
        for (var i = 0; i < rows.Length; i++)
        {
            Row(card, rows[i].Keys, rows[i].Text, first + i, x);
        }
    }

    private static void Row(Panel card, string keys, LANG.Key text, int row, float x)
    {
        var y = 80f + row * RowHeight;
        var key = UiBuilder.CreateLabel(card, "Key " + keys, UiLayout.At(UiAnchor.TopLeft, new Vector2(x, y), new Vector2(150f, RowHeight)),
            keys, 24f, KeyColor, TextAlignment.MiddleLeft);
        key.Bold = true;
        UiBuilder.CreateLabel(card, "Does " + text, UiLayout.At(UiAnchor.TopLeft, new Vector2(x + 160f, y), new Vector2(300f, RowHeight)),
            Localizator.Instance.GetString(text), 22f, TextColor, TextAlignment.MiddleLeft);
    }
}
