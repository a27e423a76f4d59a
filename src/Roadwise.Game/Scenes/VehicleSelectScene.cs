/*
 * Assembles the car-choosing screen in code, from studio set to modal panel, and wires the pieces
 * together before they start running. Build is the entry point: it makes the studio and the
 * turntable first, because the rotator that Turntable returns supplies the arrow callbacks, the
 * name labels' event and the upgrade panel's subject. One VehicleSelectMenu instance is the hub
 * that the widgets are written into while its methods serve as their click actions. The helper
 * methods build one section each and hand back the object Build has to connect. The menu, settings
 * and upgrades components join the world last, on a single controller object, once their fields
 * are filled.
 */
using System.Globalization;
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Content;
using Roadwise.Game.Level;
using Roadwise.Game.Menus;
using Roadwise.Game.Progression;

namespace Roadwise.Game.Scenes;

/// <summary>
/// The vehicle screen "vehicle_select": the cars on a turning stand in a small studio, the arrows,
/// the price and the buy button, the three upgrade bars, Next, and the steering and gearbox panel
/// Next opens.
/// </summary>
public static class VehicleSelectScene
{
    public const string Name = SceneNames.VehicleSelect;

    /// <summary>
    /// These materials are static, so successive builds of the scene share them; changing one at
    /// run time would carry over to the next visit.
    /// </summary>
    private static readonly Material Floor = new("studio floor", new Color(0.20f, 0.22f, 0.27f));
    private static readonly Material Stand = new("stand", new Color(0.55f, 0.57f, 0.62f));
    private static readonly Material StandRim = new("stand rim", new Color(1f, 0.80f, 0.18f)) { Unlit = true };

    public static void Build(SceneBuilder b)
    {
        Studio(b);
        var rotator = Turntable(b);

        // The screen must not paint its own backdrop, or it would cover the turning car; the
        // studio camera clears to MenuKit.Backdrop instead.
        var screen = MenuKit.Screen(b, clearToBackdrop: false);
        var root = screen.Root;
        // Created now because the buttons below need its methods as callbacks, but attached to a
        // game object only at the end of Build.
        var menu = new VehicleSelectMenu { rotator = rotator };
        var back = MenuKit.Back(root, menu.OnPreviousClicked);
        // Offsets count from the anchor with y growing downwards, so 20 lowers this label from the
        // top edge, while bottom-anchored widgets need a negative y to rise into view.
        menu.lblMoney = UiBuilder.CreateLabel(root, "lblMoney", UiLayout.At(UiAnchor.TopRight, new Vector2(-24f, 20f), new Vector2(420f, 64f)),
            "XP: 0", 38f, Color.White, TextAlignment.MiddleRight);
        menu.lblMoney.Bold = true;

        MenuKit.TextButton(root, "btnPreviousVehicle", UiLayout.At(UiAnchor.MiddleLeft, new Vector2(40f, -40f), new Vector2(96f, 150f)),
            "‹", MenuKit.Dark, rotator.OnPreviousItemClicked, 110f);
        MenuKit.TextButton(root, "btnNextVehicle", UiLayout.At(UiAnchor.MiddleRight, new Vector2(-40f, -40f), new Vector2(96f, 150f)),
            "›", MenuKit.Dark, rotator.OnNextItemClicked, 110f);

        // Sits just above the buy button: that one covers 64 to 148 units from the bottom edge,
        // and this panel starts at 160, leaving a gap of 12.
        var cost = UiBuilder.CreatePanel(root, "panelCost", UiLayout.At(UiAnchor.BottomCenter, new Vector2(0f, -160f), new Vector2(380f, 76f)), MenuKit.Dark, 14f);
        UiBuilder.CreateImage(cost, "Lock", UiLayout.At(UiAnchor.MiddleLeft, new Vector2(18f, 0f), new Vector2(52f, 52f)), MenuIcons.Lock, MenuKit.Gold)
            .RaycastTarget = false;
        // The left inset of 80 clears the lock picture, which ends at 18 + 52 = 70.
        menu.lblCost = UiBuilder.CreateLabel(cost, "lblCost", UiLayout.Stretch(80f, 4f, 16f, 4f), "", 40f, Color.White);
        menu.lblCost.Bold = true;
        menu.panelCost = cost.GameObject;
        menu.btnBuy = MenuKit.Button(root, "btnBuy", UiLayout.At(UiAnchor.BottomCenter, new Vector2(0f, -64f), new Vector2(320f, 84f)),
            LANG.Key.UNLOCK, MenuKit.Green, menu.OnPurchaseClicked, 36f);
        // The action passed here is empty, so a press does only what is hooked up through
        // menu.btnNext.
        menu.btnNext = MenuKit.Button(root, "btnNext", UiLayout.At(UiAnchor.BottomRight, new Vector2(-24f, -56f), new Vector2(300f, 92f)),
            LANG.Key.NEXT, MenuKit.Green, static () => { }, 40f);
        MenuKit.KeyHelp(root, "PgUp / PgDn  LB / RB  ‹ ›   ·   ");
        NameOnShow(root, rotator);
        screen.Scope.First = menu.btnNext;

        var upgrades = Upgrades(root, rotator, menu);
        var panel = SettingsPanel(screen.Panels, out var settings);
        menu.panelSettings = panel.Sheet;
        menu.settings = settings;

        b.Create("SoundEffects").AddComponent(menu.sounds = new SoundEffects());
        var controller = b.Create("vehicle_select");
        // Settings and upgrades go on before the menu that refers to settings, and the menu goes
        // on with its labels, buttons, panel and sounds already assigned, so none of them is
        // missing when it starts.
        controller.AddComponent(settings);
        controller.AddComponent(upgrades);
        controller.AddComponent(menu);
        _ = back;
    }

    /// <summary>The model's name over the stand and its place among the cars ("2 / 5").</summary>
    private static void NameOnShow(RectTransform root, UnlockableItemsRotator rotator)
    {
        var name = UiBuilder.CreateLabel(root, "lblVehicle", UiLayout.At(UiAnchor.TopCenter, new Vector2(0f, 24f), new Vector2(600f, 60f)), "", 48f, Color.White);
        name.Bold = true;
        var place = UiBuilder.CreateLabel(root, "lblVehiclePlace", UiLayout.At(UiAnchor.TopCenter, new Vector2(0f, 84f), new Vector2(300f, 34f)), "", 26f,
            MenuKit.Soft);
        // Read once and kept by the handler below, so a later change of VehicleModels.Current does
        // not reach these labels.
        var vehicles = VehicleModels.Current.Vehicles;
        // Both labels stay empty until the rotator raises its first selection, so this
        // subscription has to be in place before that happens.
        rotator.OnItemSelected += (index, _) =>
        {
            // An index beyond the model list gives an empty name instead of an exception.
            name.Text = index < vehicles.Count ? VehicleSelectMenu.DisplayName(vehicles[index]) : "";
            place.Text = (index + 1).ToString(CultureInfo.InvariantCulture) + " / " + vehicles.Count.ToString(CultureInfo.InvariantCulture);
        };
    }

    /// <summary>A camera, a light and a floor for the stand to turn on.</summary>
    private static void Studio(SceneBuilder b)
    {
        b.Sun(new Vector3(40f, 150f, 0f));
        var cameraObject = b.Create("MainCamera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearMode = CameraClear.Color;
        camera.ClearColor = MenuKit.Backdrop;
        camera.FieldOfView = 42f;
        cameraObject.Transform.Position = new Vector3(0f, 2.6f, -8.2f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.9f, 0f));
        var floor = b.Create("Floor");
        // Slightly below zero, so the floor does not share a plane with the underside of the stand
        // and flicker against it.
        floor.Transform.Position = new Vector3(0f, -0.02f, 0f);
        Render(floor, MeshFactory.Plane(60f, 60f), Floor);
    }

    /// <summary>The stand and, as its children, one model of every car with its price and id.</summary>
    private static UnlockableItemsRotator Turntable(SceneBuilder b)
    {
        var stand = b.Create("Stand");
        var disc = b.Create("Disc", stand);
        disc.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        Render(disc, MeshFactory.Cylinder(3.2f, 0.1f, 48), Stand);
        var rim = b.Create("Rim", stand);
        // A little wider than the disc (3.3 against 3.2) and lower, so it shows as a thin bright
        // ring around the edge.
        rim.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        Render(rim, MeshFactory.Cylinder(3.3f, 0.06f, 48), StandRim);

        var models = VehicleTemplates.Showroom;
        var offers = VehicleTemplates.Offers;
        // Models and offers are paired by index alone: both lists must keep the same order, and an
        // offers list shorter than the models would throw here.
        for (var i = 0; i < models.Count; i++)
        {
            // The height 0.1 is the top of the disc: its centre at 0.05 plus half its thickness of
            // 0.1. The turn of 0.8π is 144 degrees about the vertical axis.
            var car = b.World.Instantiate(models[i], new Vector3(0f, 0.1f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.8f), stand.Transform);
            car.AddComponent(new UnlockableItem { id = offers[i].Id, cost = offers[i].Cost, isUnlocked = offers[i].Unlocked });
            // The cars all stand on the same spot, so they start hidden and the rotator decides
            // which one shows.
            car.SetActive(false);
        }
        // Added after the cars, so the stand's children are complete by then. Disc and Rim are
        // children too, but carry no UnlockableItem.
        return stand.AddComponent<UnlockableItemsRotator>();
    }

    /// <summary>The three bars, each with its name, its level and the button that buys the next one.</summary>
    private static UpgradesController Upgrades(RectTransform root, UnlockableItemsRotator rotator, VehicleSelectMenu menu)
    {
        var panel = UiBuilder.CreatePanel(root, "upgradePanel", UiLayout.At(UiAnchor.BottomLeft, new Vector2(24f, -56f), new Vector2(440f, 222f)), MenuKit.Dark, 16f);
        var kinds = new[] { VehicleUpgrades.Upgrade.POWER, VehicleUpgrades.Upgrade.SPEED, VehicleUpgrades.Upgrade.BRAKE };
        for (var i = 0; i < kinds.Length; i++)
        {
            // Rows start at 14, 82 and 150; the last ends at 210 inside the panel's 222, so a
            // fourth kind needs a taller panel.
            var row = UiBuilder.CreateObject(panel, "Upgrade" + kinds[i], UiLayout.At(UiAnchor.TopLeft, new Vector2(16f, 14f + i * 68f), new Vector2(408f, 60f)));
            var bar = UiBuilder.CreateFillBar(row, "Level", UiLayout.At(UiAnchor.MiddleLeft, new Vector2(0f, 10f), new Vector2(250f, 18f)),
                new Color(1f, 1f, 1f, 0.15f), MenuKit.Gold, 0.2f);
            bar.CornerRadius = 9f;
            // A child of the bar, placed 30 above its top; being 26 high, it ends 4 short of the
            // bar.
            var name = UiBuilder.CreateLabel(bar, "Name", UiLayout.At(UiAnchor.TopLeft, new Vector2(0f, -30f), new Vector2(250f, 26f)), "", 22f,
                MenuKit.Soft, TextAlignment.MiddleLeft);
            name.Bold = true;
            MenuKit.TextButton(row, "Upgrade", UiLayout.At(UiAnchor.MiddleRight, Vector2.Zero, new Vector2(140f, 54f)), "$", MenuKit.Blue, static () => { }, 26f);
            // The item is given only its kind, not the bar, label or button, so check how
            // UpgradeItem reaches them before renaming or moving the row's children.
            var item = row.GameObject.AddComponent(new UpgradeItem { type = kinds[i] });
            // An upgrade spends from the same balance the menu displays, so the menu is told to
            // refresh its figure.
            item.Upgraded += menu.UpdateMoney;
        }
        return new UpgradesController { rotator = rotator, upgradePanel = panel.GameObject };
    }

    /// <summary>
    /// The steering and gearbox panel: a tile per steering method and per gearbox, one of each
    /// switched on, OK (onwards to the map list) and a close button that stays on the stand.
    /// </summary>
    private static Modal SettingsPanel(Canvas canvas, out Settings settings)
    {
        var modal = MenuKit.Modal(canvas, "panelSettings", new Vector2(900f, 600f));
        var card = modal.Card;
        settings = new Settings();
        Heading(card, LANG.Key.STEERING, 30f);
        // The order matters: the position is cast to Settings.Steering for the tile's name and is
        // also the index into steeringToggles, so the icons must follow that enum.
        var steeringIcons = new[] { MenuIcons.Tilt, MenuIcons.Wheel, MenuIcons.Arrows, MenuIcons.Joystick };
        var steeringGroup = card.GameObject.AddComponent<ToggleGroup>();
        settings.steeringToggles = new Toggle[steeringIcons.Length];
        for (var i = 0; i < steeringIcons.Length; i++)
        {
            // Tiles are 170 wide at a step of 200, so the four start at 60, 260, 460 and 660 and
            // the last ends at 830 within the 900-wide card.
            var tile = Tile(card, "steering" + (Settings.Steering)i, new Vector2(60f + i * 200f, 90f));
            // The picture covers part of the tile and would otherwise catch the clicks meant for
            // the toggle.
            UiBuilder.CreateImage(tile, "Icon", UiLayout.Stretch(26f), steeringIcons[i], Color.White).RaycastTarget = false;
            steeringGroup.Add(tile);
            settings.steeringToggles[i] = tile;
        }
        Heading(card, LANG.Key.TRANSMISSION, 250f);
        // A separate group on the same card, so that picking a gearbox leaves the steering choice
        // alone. With two groups there, a lookup by type could not tell them apart.
        var gearboxGroup = card.GameObject.AddComponent<ToggleGroup>();
        var manual = Tile(card, "transmission" + Settings.Transmission.MANUAL, new Vector2(60f, 310f));
        UiBuilder.CreateImage(manual, "Icon", UiLayout.Stretch(26f), MenuIcons.ManualGate, Color.White).RaycastTarget = false;
        var automatic = Tile(card, "transmission" + Settings.Transmission.AUTOMATIC, new Vector2(260f, 310f));
        var prnd = UiBuilder.CreateLabel(automatic, "Label", UiLayout.Fill, "P R N D", 34f, Color.White);
        prnd.Bold = true;
        gearboxGroup.Add(manual);
        gearboxGroup.Add(automatic);
        // Manual is index 0 and automatic index 1; code that reads this array by position relies
        // on that.
        settings.transmissionToggles = [manual, automatic];

        var ok = MenuKit.TextButton(card, "btnOK", UiLayout.At(UiAnchor.BottomRight, new Vector2(-40f, -36f), new Vector2(260f, 88f)),
            "OK", MenuKit.Green, settings.OnOkClicked, 40f);
        MenuKit.Button(card, "btnSettingsClose", UiLayout.At(UiAnchor.BottomRight, new Vector2(-320f, -36f), new Vector2(220f, 88f)),
            LANG.Key.CLOSE, MenuKit.Grey, settings.OnCloseClicked, 30f);
        modal.Scope.First = ok;
        return modal;
    }

    /// <summary>
    /// The label is created empty because TextLocalizator supplies the text for the key; y is
    /// measured from the card's top edge.
    /// </summary>
    private static Label Heading(Panel card, LANG.Key key, float y)
    {
        var heading = UiBuilder.CreateLabel(card, "lbl" + key, UiLayout.At(UiAnchor.TopLeft, new Vector2(60f, y), new Vector2(600f, 44f)), "", 32f,
            MenuKit.Gold, TextAlignment.MiddleLeft);
        heading.Bold = true;
        TextLocalizator.Attach(heading, key);
        return heading;
    }

    /// <summary>A square switch: grey when off, green when on, with a picture laid over it.</summary>
    private static Toggle Tile(Panel card, string name, Vector2 position) =>
        UiBuilder.CreateToggle(card, name, UiLayout.At(UiAnchor.TopLeft, position, new Vector2(170f, 130f)), false, MenuKit.Grey, MenuKit.Green);

    private static void Render(GameObject go, Mesh mesh, Material material)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
    }
}
