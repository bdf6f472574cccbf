/*
 * Builds the garage screen and wires it to the components that run it. Build creates the showroom
 * object, then a car, a shop and an info card for each catalogue entry, and hands the gathered
 * arrays to the menu, the car shop and the controls, which must agree on the car index. The shops
 * share one set of tiles, lock covers and sounds, and the cars share two sliders, so what differs
 * per car lives in its keys, prices and fittings. AddQuestion has to follow Build, because it uses
 * the controls and the panel list that Build filled.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Game.Content;

/// <summary>
/// The garage's showroom: the 19 cars on the turntable (only the shown one active), the object "Showroom" with
/// the carousel and the car purchases, one modification shop per car, and the interface around them: the car's
/// name, kind, drive and three bars, its price and lock cover, the balance, Previous / Next / Turn, Buy or
/// Drive, the purchase confirmation, the seven shop pages and the ride-height and tilt sliders.
/// </summary>
internal static class Showroom
{
    public const string ObjectName = "Showroom";

    /// <summary>One shop per car: each car keeps its own bought items and fittings, so a part bought for
    /// one car is that car's, like the car itself.</summary>
    public static (ShowroomControls Controls, RectTransform Hud) Build(Canvas ui, TurkishTexts turkish, Transform turntable, Camera camera, Action openLevels)
    {
        var rect = ui.GetComponent<RectTransform>()!;
        var catalogue = CarCatalogue.Cars;
        int count = catalogue.Count;
        // The saved car number may not fit the catalogue. Falling back to 0 makes sure that the
        // loop below leaves one car showing; the stored value itself is not rewritten here.
        int selected = Services.Prefs.GetInt(PrefKeys.Playing);
        if (selected < 0 || selected >= count) selected = 0;

        // Drags on the empty screen turn the view; it lies under every other control.
        var dragArea = UiFactory.Image(rect, "Drag Area", new Color(0f, 0f, 0f, 0f), Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        dragArea.Rect.Stretch(0f);
        var view = camera.SceneObject.AddComponent<ShowroomCamera>();
        view.Turntable = turntable.SceneObject.GetComponent<Turntable>();
        view.DragArea = dragArea;
        var drags = dragArea.SceneObject.AddComponent<PointerEvents>();
        // The area only reports pointer movement; the camera component decides what a drag does to
        // the view.
        drags.Drag += d => view.Drag(d.Delta);

        // Nearly everything below is parented to this panel, so switching it off through
        // menu.Paneling hides the whole showroom interface at once.
        var hud = UiFactory.Stretched(rect, "Showroom Panel");
        var showroom = new SceneObject(ObjectName);
        var menu = showroom.AddComponent<MainMenu>();
        var carShop = showroom.AddComponent<CaringLockedSystem>();
        var controls = showroom.AddComponent<ShowroomControls>();
        var pages = showroom.AddComponent<Features>();
        controls.Menu = menu;
        controls.CarShop = carShop;
        controls.Pages = pages;
        controls.View = view;
        // The order counts: entry 0 is the purchase sound and entry 1 the refusal. The same array
        // goes to the car shop and to each modification shop.
        var sounds = new[] { Sound(showroom, "Purchase Sound", "purchase"), Sound(showroom, "Refusal Sound", "refusal") };

        // ---- header, balance ----
        var kicker = UiFactory.Label(hud, "Title", "GARAGE", new Vector2(42f, -26f), new Vector2(300f, 28f), new Vector2(0f, 1f), 20f, TextAlign.MiddleLeft);
        kicker.Bold = true;
        kicker.Color = UiTheme.Accent;
        turkish.Add(kicker, "GARAJ");
        var header = UiFactory.Label(hud, "Header", "", new Vector2(40f, -52f), new Vector2(620f, 62f), new Vector2(0f, 1f), 50f, TextAlign.MiddleLeft);
        header.Bold = true;
        UiFactory.Image(hud, "Stroke", UiTheme.Accent, new Vector2(44f, -120f), new Vector2(120f, 4f), new Vector2(0f, 1f), 2f).RaycastTarget = false;

        var wallet = UiFactory.Button(hud, "Money", "", new Vector2(-40f, -26f), new Vector2(250f, 62f), new Vector2(1f, 1f), onClick: menu.GameCheatsing);
        wallet.NormalColor = UiTheme.Panel;
        var coin = UiFactory.Image(wallet, "Coin", UiTheme.Accent, new Vector2(18f, 0f), new Vector2(34f, 34f), new Vector2(0f, 0.5f), 17f);
        coin.RaycastTarget = false;
        var coinMark = UiFactory.Label(coin, "Mark", "$", Vector2.Zero, new Vector2(34f, 34f), fontSize: 24f);
        coinMark.Bold = true;
        coinMark.Color = UiTheme.Panel.WithAlpha(1f);
        // The button's own caption, created empty, becomes the balance text. The coin's "$" is
        // also a label beneath the wallet, so this lookup depends on the caption being found
        // first.
        var money = wallet.GetComponentInChildren<Label>()!;
        money.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(180f, 56f));
        money.Alignment = TextAlign.MiddleRight;
        money.FontSize = 36f;
        money.Bold = true;

        // ---- the cars and their companions ----
        var heightSlider = Stance(hud, turkish, out var tiltSlider, out var heightText, out var tiltText);
        // These arrays run in parallel: index i is the same car in each of them and in the
        // catalogue. An entry of fits stays null when Attach finds nothing to fit on that car.
        var cars = new SceneObject[count];
        var fits = new ModificationSelectedSystem?[count];
        var shops = new ModificationLockedSystem?[count];
        var companions = new SceneObject[count];
        var infos = new SceneObject?[count];
        var covers = new SceneObject?[count];
        var scrolling = new List<ScrollView>();
        // Tiles are made once, before the loop, because each shop created there receives
        // tileCovers. The scrolling list is filled inside the call.
        var tiles = Tiles(hud, turkish, pages, controls, scrolling, out var marks, out var tileCovers, out var tabs);
        // Worked out for the whole catalogue in one go; stats[i] belongs to catalogue[i].
        var stats = CarStats.All(catalogue);
        for (int i = 0; i < count; i++)
        {
            // Placed as a child of the turntable, so the car turns with it. Place also switches
            // off the behaviours the car came with, which is why the fitting system is enabled by
            // hand below.
            var car = Showpiece.Place(CarCatalogue.TemplateName(i), turntable.Position, 0f, turntable);
            // Held still by the turntable, not by physics: no smoothing between steps, so a turn shows at once.
            if (car.GetComponent<RigidBody>() is { } body) body.Interpolation = RigidBodyInterpolation.None;
            var fit = ModificationSelectedSystem.Attach(car);
            if (fit is not null)
            {
                // Order matters: Place has switched behaviours off, so this one is enabled, given
                // its sliders (height first, then tilt) and then prepared. Each car's system holds
                // the same two sliders.
                fit.Enabled = true;
                fit.Sliders = [heightSlider, tiltSlider];
                fit.Prepare();
            }
            // The solver body and shapes of a car not shown yet are made now, not when browsing reaches it.
            if (car.GetComponent<RigidBody>() is { } prepared) car.Scene.Physics.Prepare(prepared);
            cars[i] = car;
            fits[i] = fit;

            // The companion carries this car's shop and is shown and hidden along with the car, so
            // the shop of a hidden car is inactive too.
            var companion = new SceneObject("Shop", showroom.Transform);
            var shop = companion.AddComponent<ModificationLockedSystem>();
            shop.Lockeds = tileCovers;
            // One key for each pair of car and item. This is what keeps purchases apart although
            // the shops share their lock covers: item 12 of car 0 and item 12 of car 1 are stored
            // separately.
            shop.Database = Enumerable.Range(0, PrefKeys.ShopItems).Select(k => PrefKeys.ShopItem(i, k)).ToArray();
            // Cloned so that a change to one shop's prices reaches neither the other shops nor the
            // shared table.
            shop.Prices = (int[])ShopItems.Prices.Clone();
            shop.Audios = sounds;
            shop.Modifications = car;
            shops[i] = shop;
            companions[i] = companion;

            var info = CarInfo(hud, turkish, catalogue[i], stats[i], out var cover);
            infos[i] = info;
            covers[i] = cover;
            bool shown = i == selected;
            // Car, shop and card start in the same state, so exactly one set is visible. Hiding
            // comes last, after the fittings and the physics body have been prepared.
            car.SetActive(shown);
            companion.SetActive(shown);
            info.SetActive(shown);
        }
        // From here the finished arrays are handed out. The receivers hold the same array objects,
        // not copies, so replacing an entry later is seen by each holder.
        menu.Cars = cars;
        menu.Features = companions;
        menu.Header = header;
        menu.Moneying = money;
        menu.Scrolling = [.. scrolling];
        carShop.Nexting = infos;
        carShop.Lockeds = covers;
        // Keys and prices are built in catalogue order, so entry i matches infos[i] and covers[i].
        // A different order would charge for one car and unlock another.
        carShop.Database = Enumerable.Range(0, count).Select(PrefKeys.CarBought).ToArray();
        carShop.Prices = catalogue.Select(c => c.Price).ToArray();
        carShop.Audios = sounds;
        controls.Shops = shops;
        controls.Fits = fits;
        controls.Tiles = tiles;
        controls.Marks = marks;
        controls.Tabs = tabs;
        controls.FirstTab = tabs[0];
        controls.Height = heightSlider;
        controls.Tilt = tiltSlider;
        controls.HeightText = heightText;
        controls.TiltText = tiltText;
        // The stance card is reached as the slider's parent. If the slider were moved into a
        // holder of its own, this would point at that holder and no longer at the whole card.
        controls.Stance = heightSlider.Transform.Parent!.SceneObject;

        // ---- carousel and actions ----
        turkish.Add(UiFactory.Button(hud, "Previous", "Previous", new Vector2(-150f, 36f), new Vector2(150f, 56f), new Vector2(0.5f, 0f),
            onClick: () => menu.Changening(false), fontSize: UiTheme.SmallFontSize), "Önceki");
        turkish.Add(UiFactory.Button(hud, "Next", "Next", new Vector2(150f, 36f), new Vector2(150f, 56f), new Vector2(0.5f, 0f),
            onClick: () => menu.Changening(true), fontSize: UiTheme.SmallFontSize), "Sonraki");
        var pill = UiFactory.Image(hud, "Counter Back", UiTheme.Panel, new Vector2(0f, 36f), new Vector2(130f, 56f), new Vector2(0.5f, 0f), UiTheme.ControlRadius);
        pill.RaycastTarget = false;
        var counter = UiFactory.Label(pill, "Counter", "", Vector2.Zero, new Vector2(130f, 56f), fontSize: 22f);
        counter.Color = UiTheme.TextDim;
        controls.Counter = counter;
        // Sits just below the seven page tabs. The last tab is at -162 - 6 × 46 = -438 and is 40
        // high, so it ends at -478, 12 px above this button. An eighth tab would run into it.
        turkish.Add(UiFactory.Button(hud, "Turn", "Turn", new Vector2(-40f, -490f), new Vector2(190f, 40f), new Vector2(1f, 1f),
            onClick: controls.Turn, fontSize: UiTheme.SmallFontSize), "Çevir");
        var drive = UiFactory.Button(hud, "Drive", "Drive", new Vector2(-40f, 36f), new Vector2(260f, 80f), new Vector2(1f, 0f), onClick: openLevels, fontSize: 34f);
        Primary(drive);
        turkish.Add(drive, "Sür");
        // Buy has the same anchor, offset and size as Drive and is added later, so it covers Drive
        // when both are active. Both are handed to the controls below.
        var buy = UiFactory.Button(hud, "Buy", "Buy", new Vector2(-40f, 36f), new Vector2(260f, 80f), new Vector2(1f, 0f), onClick: controls.BuyCar, fontSize: 34f);
        Primary(buy);
        turkish.Add(buy, "Satın al");
        controls.Drive = drive;
        controls.Buy = buy;
        var notice = UiFactory.Label(hud, "Notice", "", new Vector2(0f, -112f), new Vector2(520f, 40f), new Vector2(0.5f, 1f), 24f);
        notice.Bold = true;
        notice.Color = UiTheme.Accent;
        // The notice, like the header and the counter, starts empty and is not registered with
        // turkish, because its text is set while the game runs. Whoever writes it has to choose
        // the language.
        controls.Notice = notice;

        // Entry 0 is the showroom panel. AddQuestion keeps it there and puts the question in entry
        // 1.
        menu.Paneling = [hud.SceneObject];
        return (controls, hud);
    }

    /// <summary>
    /// The purchase question, added last so it lies over everything else on the garage's interface (the offer of
    /// free money included).
    /// </summary>
    public static void AddQuestion(RectTransform rect, TurkishTexts turkish, ShowroomControls controls)
    {
        // Build sets Menu on the controls it returns; with controls from elsewhere this would be
        // null and the last line of the method would throw.
        var menu = controls.Menu!;
        // The question dims the showroom behind it and takes every click until it is answered.
        var shade = UiFactory.Image(rect, "Confirm Purchase", new Color(0f, 0f, 0f, 0.45f), Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        shade.Rect.Stretch(0f);
        // The card is a child of the shade, so switching the shade off takes the card and both its
        // buttons with it.
        var dialog = UiFactory.Panel(shade, "Question Card", Vector2.Zero, new Vector2(600f, 250f));
        dialog.Color = UiTheme.Panel.WithAlpha(0.98f);
        controls.Question = UiFactory.Label(dialog, "Question", "", new Vector2(0f, -30f), new Vector2(560f, 48f), new Vector2(0.5f, 1f), 32f);
        controls.Question.Bold = true;
        controls.Detail = UiFactory.Label(dialog, "Detail", "", new Vector2(0f, -86f), new Vector2(560f, 34f), new Vector2(0.5f, 1f), 22f);
        controls.Detail.Color = UiTheme.TextDim;
        var confirm = UiFactory.Button(dialog, "Confirm", "Confirm", new Vector2(-120f, 30f), new Vector2(210f, 60f), new Vector2(0.5f, 0f),
            onClick: controls.ConfirmPurchase);
        Primary(confirm);
        turkish.Add(confirm, "Onayla");
        turkish.Add(UiFactory.Button(dialog, "Cancel", "Cancel", new Vector2(120f, 30f), new Vector2(210f, 60f), new Vector2(0.5f, 0f),
            onClick: controls.CancelPurchase), "Vazgeç");
        controls.Confirm = confirm;
        // Dialog is the full-screen shade and not the card, so opening the question also blocks
        // the showroom. It starts hidden.
        controls.Dialog = shade.SceneObject;
        shade.SceneObject.SetActive(false);
        // Replaces the list with exactly two entries: the first panel, or null if there was none,
        // and the question. The question thus has index 1 in either case.
        menu.Paneling = [menu.Paneling.Length > 0 ? menu.Paneling[0] : null, shade.SceneObject];
    }

    /// <summary>The accent look of the screen's main action.</summary>
    private static void Primary(Button b)
    {
        // Sets the resting, hover and pressed colours together, so that the button keeps its
        // accent look in all three states. A button without a caption is accepted and simply gets
        // no bold text.
        b.NormalColor = new Color(0.85f, 0.45f, 0.1f, 1f);
        b.HoverColor = UiTheme.Accent;
        b.PressedColor = new Color(0.6f, 0.3f, 0.06f, 1f);
        if (b.GetComponentInChildren<Label>() is { } caption) caption.Bold = true;
    }

    private static AudioSource Sound(SceneObject parent, string name, string clip)
    {
        // Each sound gets its own child object and source, so the two can overlap. Being 2D, they
        // are equally loud wherever the camera stands.
        var source = new SceneObject(name, parent.Transform).AddComponent<AudioSource>();
        source.Clip = Sounds.Get(clip);
        source.Is2D = true;
        source.Volume = 0.8f;
        return source;
    }

    // ---- the car's card and lock cover ----

    private static SceneObject CarInfo(RectTransform hud, TurkishTexts turkish, CarDesign d, CarStats s, out SceneObject cover)
    {
        // The holder fills the panel and carries both the card and the lock badge, so hiding it
        // hides both. The badge is also returned by itself through cover, so that it can be
        // removed on purchase while the card stays.
        var holder = UiFactory.Stretched(hud, "Car Info " + d.Name);
        var kind = UiFactory.Label(holder, "Kind", Capital(d.Kind), new Vector2(42f, -132f), new Vector2(520f, 30f), new Vector2(0f, 1f), 22f, TextAlign.MiddleLeft);
        kind.Color = UiTheme.TextDim;
        turkish.Add(kind, Capital(CarStats.TurkishKind(d.Kind)));

        var card = UiFactory.Panel(holder, "Card", new Vector2(40f, -172f), new Vector2(380f, 196f), new Vector2(0f, 1f));
        // Anything other than RWD is worded as front-wheel drive, so a further drive type would
        // need its own text in both languages.
        bool rear = d.Drive == CarPhysics.WheelType.RWD;
        Row(card, turkish, 0, "Drive Type", "Çekiş", rear ? "Rear-wheel drive" : "Front-wheel drive", rear ? "Arkadan itiş" : "Önden çekiş");
        Bar(card, turkish, 1, "Speed", "Hız", s.Speed);
        Bar(card, turkish, 2, "Acceleration", "İvme", s.Acceleration);
        Bar(card, turkish, 3, "Grip", "Yol tutuş", s.Grip);
        // A price of 0 reads "Free". The amount itself is the same in both languages, and only the
        // word for free needs a translation.
        string price = d.Price > 0 ? ShowroomControls.Dollars(d.Price) : "Free";
        Row(card, turkish, 4, "Price", "Fiyat", price, d.Price > 0 ? price : "Ücretsiz");

        // The cover: a padlock and the price over the top of the view, while the car is not bought.
        var badge = UiFactory.Panel(holder, "Locked", new Vector2(0f, -34f), new Vector2(360f, 64f), new Vector2(0.5f, 1f));
        badge.Color = new Color(0.05f, 0.05f, 0.07f, 0.88f);
        badge.RaycastTarget = false;
        Padlock(badge, new Vector2(24f, 0f));
        var locked = UiFactory.Label(badge, "Text", "LOCKED", new Vector2(74f, 0f), new Vector2(120f, 40f), new Vector2(0f, 0.5f), 22f, TextAlign.MiddleLeft);
        locked.Bold = true;
        turkish.Add(locked, "KİLİTLİ");
        var cost = UiFactory.Label(badge, "Price", ShowroomControls.Dollars(d.Price), new Vector2(-22f, 0f), new Vector2(160f, 44f), new Vector2(1f, 0.5f), 32f, TextAlign.MiddleRight);
        cost.Bold = true;
        cost.Color = UiTheme.Accent;
        cover = badge.SceneObject;
        return holder.SceneObject;
    }

    private static void Row(Image card, TurkishTexts turkish, int row, string name, string turkishName, string value, string turkishValue)
    {
        // Rows are 36 px apart and start 18 px down. Row 4 begins at -162 and is 30 high, so it
        // ends at -192, just inside the 196 px card; a sixth row needs a taller card.
        float y = -18f - row * 36f;
        // The label shows the first word of the name ("Drive Type" reads "Drive"), while the
        // object keeps the full name. The Turkish text is used whole.
        var label = UiFactory.Label(card, name, name.Split(' ')[0], new Vector2(18f, y), new Vector2(150f, 30f), new Vector2(0f, 1f), 20f, TextAlign.MiddleLeft);
        label.Color = UiTheme.TextDim;
        turkish.Add(label, turkishName);
        var text = UiFactory.Label(card, name + " Value", value, new Vector2(-18f, y), new Vector2(200f, 30f), new Vector2(1f, 1f), 20f, TextAlign.MiddleRight);
        text.Bold = true;
        turkish.Add(text, turkishValue);
    }

    private static void Bar(Image card, TurkishTexts turkish, int row, string name, string turkishName, float amount)
    {
        // Must use the same spacing as Row, since bars and rows share one card and one numbering.
        float y = -18f - row * 36f;
        var label = UiFactory.Label(card, name, name, new Vector2(18f, y), new Vector2(150f, 30f), new Vector2(0f, 1f), 20f, TextAlign.MiddleLeft);
        label.Color = UiTheme.TextDim;
        turkish.Add(label, turkishName);
        // Dropped by 9 px so that the 12 px bar is centred on the 30 px label: 9 + 6 = 15.
        var fill = UiFactory.Gauge(card, name + " Bar", new Vector2(-18f, y - 9f), new Vector2(190f, 12f), new Vector2(1f, 1f));
        // The floor of 0.05 leaves a sliver of about 9.5 px, so that a very low value still looks
        // like a bar. Values above 1 are cut to a full one.
        fill.FillAmount = Math.Clamp(amount, 0.05f, 1f);
    }

    /// <summary>A padlock drawn from rounded shapes: the shackle's ring and the body.</summary>
    private static void Padlock(Image parent, Vector2 at)
    {
        var c = UiTheme.Accent;
        // The ring is a filled shape with a dark one laid over its middle. The body is added
        // afterwards and hides the lower part of both. The offset of 6 centres the 26 px ring over
        // the 38 px body.
        var ring = UiFactory.Image(parent, "Shackle", c, at + new Vector2(6f, 9f), new Vector2(26f, 30f), new Vector2(0f, 0.5f), 13f);
        ring.RaycastTarget = false;
        var hole = UiFactory.Image(ring, "Hole", new Color(0.05f, 0.05f, 0.07f, 1f), new Vector2(0f, -3f), new Vector2(14f, 22f), new Vector2(0.5f, 0.5f), 7f);
        hole.RaycastTarget = false;
        var body = UiFactory.Image(parent, "Body", c, at + new Vector2(0f, -6f), new Vector2(38f, 28f), new Vector2(0f, 0.5f), 5f);
        body.RaycastTarget = false;
        var keyhole = UiFactory.Image(body, "Keyhole", new Color(0.05f, 0.05f, 0.07f, 1f), Vector2.Zero, new Vector2(6f, 12f), new Vector2(0.5f, 0.5f), 3f);
        keyhole.RaycastTarget = false;
    }

    /// <summary>
    /// An empty string is returned as it is, since s[0] would throw. Invariant casing gives the
    /// same result whatever culture the machine is set to.
    /// </summary>
    private static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    // ---- stance ----

    private static Slider Stance(RectTransform hud, TurkishTexts turkish, out Slider tilt, out Label heightText, out Label tiltText)
    {
        // The height of 128 fits two rows: the second starts at -72, and its track lies 34 px
        // lower at -106 and ends at -116.
        var card = UiFactory.Panel(hud, "Stance", new Vector2(40f, -384f), new Vector2(380f, 128f), new Vector2(0f, 1f));
        Slider One(string name, string turkishName, int row, float min, float max, out Label readout)
        {
            float y = -16f - row * 56f;
            var label = UiFactory.Label(card, name + " Label", name, new Vector2(18f, y), new Vector2(200f, 26f), new Vector2(0f, 1f), 20f, TextAlign.MiddleLeft);
            label.Color = UiTheme.TextDim;
            turkish.Add(label, turkishName);
            readout = UiFactory.Label(card, name + " Value", "", new Vector2(-18f, y), new Vector2(120f, 26f), new Vector2(1f, 1f), 20f, TextAlign.MiddleRight);
            readout.Bold = true;
            return UiFactory.Slider(card, name, new Vector2(0f, y - 34f), new Vector2(340f, 10f), new Vector2(0.5f, 1f), min, max, 0f);
        }
        // The ranges include 0, but ride height is uneven: it goes 0.12 down and 0.06 up, so the
        // middle of its track is -0.03.
        var height = One("Ride Height", "Sürüş yüksekliği", 0, -0.12f, 0.06f, out heightText);
        tilt = One("Tilt", "Eğim", 1, -6f, 6f, out tiltText);
        return height;
    }

    // ---- the seven shop pages ----

    private static Button?[][] Tiles(RectTransform hud, TurkishTexts turkish, Features pages, ShowroomControls controls, List<ScrollView> scrolling,
        out SceneObject?[][] marks, out SceneObject?[] covers, out Button?[] tabs)
    {
        // Tiles and marks are indexed by page and then fitting, whereas covers is one flat array
        // indexed by shop item number, as the shops expect.
        var tiles = new Button?[ShopItems.Pages][];
        marks = new SceneObject?[ShopItems.Pages][];
        covers = new SceneObject?[PrefKeys.ShopItems];
        tabs = new Button?[ShopItems.Pages];
        var pageObjects = new SceneObject?[ShopItems.Pages];
        const float TileW = 96f, TileH = 108f, Gap = 8f;
        // Seven tiles of 96 with gaps of 8 make 7 × 104 - 8 = 720, plus 32 for the margins: 752.
        float width = ShopItems.PerPage * (TileW + Gap) - Gap + 32f;
        for (int p = 0; p < ShopItems.Pages; p++)
        {
            // A copy for the click handler. The loop variable is shared by all the lambdas, so
            // without it each tab would toggle page 7, which does not exist.
            int page = p;
            var tab = UiFactory.Button(hud, ShopItems.PageNames[p], ShopItems.PageNames[p], new Vector2(-40f, -162f - p * 46f), new Vector2(190f, 40f),
                new Vector2(1f, 1f), onClick: () => pages.Toggle(page), fontSize: UiTheme.SmallFontSize);
            turkish.Add(tab, ShopItems.PageNamesTurkish[p]);
            tabs[p] = tab;

            // All the pages are placed at the same spot, so they would cover one another if more
            // than one were open.
            var panel = UiFactory.Panel(hud, ShopItems.PageNames[p] + " Page", new Vector2(-40f, 112f), new Vector2(width, TileH + 58f), new Vector2(0.5f, 0f));
            var title = UiFactory.Label(panel, "Heading", ShopItems.PageNames[p], new Vector2(18f, -8f), new Vector2(300f, 30f), new Vector2(0f, 1f), 22f, TextAlign.MiddleLeft);
            title.Bold = true;
            turkish.Add(title, ShopItems.PageNamesTurkish[p]);
            var hint = UiFactory.Label(panel, "Hint", "Point at an item to try it on", new Vector2(-18f, -8f), new Vector2(420f, 30f), new Vector2(1f, 1f), 17f, TextAlign.MiddleRight);
            hint.Color = UiTheme.TextDim;
            turkish.Add(hint, "Denemek için bir parçanın üzerine gel");
            tiles[p] = new Button?[ShopItems.PerPage];
            marks[p] = new SceneObject?[ShopItems.PerPage];
            // The row of items is a horizontal scroll view, so a page can hold more items than fit across.
            var row = UiFactory.ScrollView(panel, "Items", new Vector2(0f, 4f), new Vector2(width, TileH + 26f), new Vector2(0.5f, 0f),
                new Vector2(width - 12f, TileH + 14f), horizontal: true, vertical: false, scrollbars: false);
            // The scroll view's own background is cleared so that the page panel shows through
            // behind the tiles.
            row.GetComponent<Image>()!.Color = Color.Clear;
            var items = row.Content!;
            scrolling.Add(row);
            for (int f = 0; f < ShopItems.PerPage; f++)
            {
                // Copied for the same reason as page: the handler must keep this tile's number and
                // not the loop's final value.
                int fitting = f;
                // Positions in the row, whose viewport starts 6 px in and 10 px up from the page's bottom-left corner.
                float x = 10f + f * (TileW + Gap);
                // Added before the tile and 3 px larger on each side, so the tile covers its
                // middle and an accent border remains. It starts hidden, and the controls receive
                // it through marks.
                var mark = UiFactory.Image(items, "Fitted", UiTheme.Accent, new Vector2(x - 3f, 3f), new Vector2(TileW + 6f, TileH + 6f), new Vector2(0f, 0f), UiTheme.ControlRadius + 3f);
                mark.RaycastTarget = false;
                mark.SceneObject.SetActive(false);
                marks[p][f] = mark.SceneObject;
                // The click goes to the controls with page and fitting, not to a particular shop,
                // because the same tiles serve whichever car is shown.
                var tile = UiFactory.Button(items, ShopItems.Names[p][f], ShopItems.Names[p][f], new Vector2(x, 6f), new Vector2(TileW, TileH), new Vector2(0f, 0f),
                    onClick: () => controls.ChooseItem(page, fitting), fontSize: 16f);
                // Fetched before the status label is added, while the button's own caption is the
                // label to be found. It is then moved down, which leaves the top of the tile to
                // the picture.
                var caption = tile.GetComponentInChildren<Label>()!;
                caption.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(TileW - 8f, 40f));
                caption.Wrap = true;
                turkish.Add(caption, ShopItems.NamesTurkish[p][f]);
                Picture(tile, p, f);
                // -1 for the two free fittings. For example, page 2 with fitting 4 gives 2 × 5 + 4
                // - 2 = 12, whose price is 300.
                int item = ShopItems.ShopItem(p, f);
                // "Owned" is written from the start and never needs updating: while the item is
                // locked, the cover's opaque price strip lies over it, and hiding the cover
                // reveals it.
                var status = UiFactory.Label(tile, "Status", item < 0 ? "Free" : "Owned", new Vector2(0f, 6f), new Vector2(TileW - 8f, 20f), new Vector2(0.5f, 0f), 15f);
                status.Color = UiTheme.TextDim;
                turkish.Add(status, item < 0 ? "Ücretsiz" : "Sende");
                if (item >= 0)
                {
                    // The lock cover: the tile dimmed, a padlock and the price in place of "Owned".
                    var cover = UiFactory.Image(tile, "Lock", new Color(0.03f, 0.03f, 0.05f, 0.55f), Vector2.Zero, new Vector2(TileW, TileH), null, UiTheme.ControlRadius);
                    cover.Rect.Stretch(0f);
                    // Neither the cover nor the shapes on it take the pointer, so a locked tile
                    // can still be pointed at and clicked.
                    cover.RaycastTarget = false;
                    var strip = UiFactory.Image(cover, "Price Back", UiTheme.Control.WithAlpha(1f), new Vector2(0f, 2f), new Vector2(TileW - 8f, 24f), new Vector2(0.5f, 0f), 4f);
                    strip.RaycastTarget = false;
                    var price = UiFactory.Label(cover, "Price", ShowroomControls.Dollars(ShopItems.Prices[item]), new Vector2(0f, 4f), new Vector2(TileW - 8f, 22f), new Vector2(0.5f, 0f), 17f);
                    price.Bold = true;
                    price.Color = UiTheme.Accent;
                    var lockBg = UiFactory.Image(cover, "Badge", new Color(0.05f, 0.05f, 0.07f, 1f), new Vector2(-4f, -4f), new Vector2(26f, 26f), new Vector2(1f, 1f), 13f);
                    lockBg.RaycastTarget = false;
                    var body = UiFactory.Image(lockBg, "Padlock", UiTheme.Accent, new Vector2(0f, -2f), new Vector2(12f, 9f), null, 2f);
                    body.RaycastTarget = false;
                    var shackle = UiFactory.Image(lockBg, "Shackle", UiTheme.Accent, new Vector2(0f, 4f), new Vector2(8f, 9f), null, 4f);
                    shackle.RaycastTarget = false;
                    // Free fittings have no item number and so no cover. The shops of all the cars
                    // receive this same array, so a cover's state has to follow the car being
                    // shown.
                    covers[item] = cover.SceneObject;
                }
                tiles[p][f] = tile;
            }
            pageObjects[p] = panel.SceneObject;
            // Pages start closed; a tab opens its page through pages.Toggle, which takes the index
            // used for pageObjects.
            panel.SceneObject.SetActive(false);
        }
        pages.ModificationPages = pageObjects;
        return tiles;
    }

    /// <summary>A swatch for a colour, a small mark for a part.</summary>
    private static void Picture(Button tile, int page, int fitting)
    {
        // Swatch answers for pages 0, 3 and 6, and ShopPictures for 1, 2, 4 and 5, so each of the
        // seven pages gets one or the other.
        var color = ShopItems.Swatch(page, fitting);
        if (color is { } c)
        {
            var well = UiFactory.Image(tile, "Swatch Well", new Color(0.02f, 0.02f, 0.03f, 1f), new Vector2(0f, -10f), new Vector2(64f, 40f), new Vector2(0.5f, 1f), 8f);
            well.RaycastTarget = false;
            // Neon glows, so its swatch shows it brighter; no neon shows an empty well.
            var shown = page == 3 ? Color.Lerp(c, Color.White, 0.25f).WithAlpha(c.A) : c;
            // The 56 × 32 swatch leaves a 4 px dark edge inside the 64 × 40 well. It keeps the
            // colour's own alpha even when brightened, so a colour with alpha 0 leaves the well
            // empty.
            var swatch = UiFactory.Image(well, "Swatch", shown, Vector2.Zero, new Vector2(56f, 32f), null, 6f);
            swatch.RaycastTarget = false;
            return;
        }
        if (ShopPictures.Of(page, fitting) is { } texture)
        {
            // The width follows the texture's shape: 40 for a square wheel, about 66.7 for an 80 ×
            // 48 part. Starting with 40f keeps the division in floating point; 80 / 48 in integers
            // would be 1.
            float w = 40f * texture.Width / texture.Height;
            var picture = UiFactory.Image(tile, "Picture", Color.White, new Vector2(0f, -8f), new Vector2(w, 44f), new Vector2(0.5f, 1f));
            picture.Sprite = texture;
            picture.RaycastTarget = false;
        }
    }
}
