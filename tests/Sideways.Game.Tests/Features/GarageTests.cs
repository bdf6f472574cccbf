/*
 * Drives the garage scene through its components, its buttons and simulated input, then checks
 * both what is shown and what is saved. OpenGarage writes the balance and loads the scene; most
 * tests then select a car or item, ask for a purchase or fitting, and run frames so that the
 * components act on it. Preferences outlast a reload within a test, so opening the garage again
 * shows what was really saved. The balance, car ownership, shop items and fittings all live in
 * those preferences.
 */
using Sideways.Engine;
using Sideways.Game.Content;
using Sideways.Game.Scripts.Features.Database;
using Sideways.Game.Tests.Flow;

namespace Sideways.Game.Tests.Features;

/// <summary>The garage's carousel, car purchases, modification shops, fitting and pages, on the real "Garage" scene.</summary>
public sealed class GarageTests : FlowFixture
{
    /// <summary>
    /// The first car not owned at the start: a garage start gives the player cars 0 to 2.
    /// </summary>
    private const int LockedCar = 3;

    public GarageTests()
    {
        Services.Prefs.SetInt("Language", 1);
    }

    /// <summary>
    /// The balance is written before the load so that the scene starts with it. A second call in a
    /// test reloads the scene and overwrites the balance, with 0 by default, but leaves the other
    /// preferences alone.
    /// </summary>
    private void OpenGarage(int money = 0)
    {
        Services.Prefs.SetInt("Cashing", money);
        Assert.True(SceneManager.LoadNow(GarageScene.Name));
        Frames(1);
    }

    /// <summary>
    /// These properties search the scene on each use, so they stay valid after OpenGarage has
    /// replaced the scene's objects. A component kept in a local would still belong to the old
    /// scene.
    /// </summary>
    private static SceneObject ShowroomObject => SceneObject.Find("Showroom")!;
    private static MainMenu Menu => ShowroomObject.GetComponent<MainMenu>()!;
    private static CaringLockedSystem CarShop => ShowroomObject.GetComponent<CaringLockedSystem>()!;
    private static ModificationLockedSystem Shop => SceneObject.Find("Shop")!.GetComponent<ModificationLockedSystem>()!;
    /// <summary>
    /// Follows the carousel: once Counting1 changes, this is another car's component with other
    /// fitting keys.
    /// </summary>
    private static ModificationSelectedSystem Fit => Menu.Cars[Menu.Counting1]!.GetComponent<ModificationSelectedSystem>()!;
    private static Prefs Prefs => Services.Prefs;

    private static int Price(int car) => CarCatalogue.Cars[car].Price;

    [Fact]
    public void The_showroom_opens_its_own_panel_closes_the_other_three_and_nudges_each_item_row()
    {
        OpenGarage();
        Assert.Equal(4, Menu.Paneling.Length);
        // Opens the other three by hand, so that their being closed afterwards is the showroom's
        // work.
        foreach (var panel in Menu.Paneling[1..]) panel!.SetActive(true);
        Frames(20);   // the panels settle 0.2 s after the start
        Assert.True(Menu.Paneling[0]!.ActiveSelf);
        Assert.All(Menu.Paneling[1..], p => Assert.False(p!.ActiveSelf));
        Assert.Equal(ShopItems.Pages, Menu.Scrolling.Length);
        Assert.All(Menu.Scrolling, row => Assert.Contains(row!.Content!.Transform.Children, c => c.SceneObject.GetComponent<Button>() is not null));
    }

    /// <summary>
    /// The extra is added to the price. With -1 the balance is one short and must stay whole; with
    /// 1000 exactly that much must remain.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0)]      // the exact price buys and leaves nothing
    [InlineData(-1, false, -1)]   // one dollar short: refused, nothing charged
    [InlineData(1000, true, 1000)]
    public void A_car_is_bought_only_when_the_balance_covers_its_price(int extra, bool bought, int left)
    {
        int balance = Price(LockedCar) + extra;
        OpenGarage(balance);
        var refusal = ShowroomObject.Transform.FindChild("Refusal Sound")!.SceneObject.GetComponent<AudioSource>()!;
        Assert.False(CarShop.IsOwned(LockedCar));
        // QueryChoice names the car and Purchased asks for it; a frame runs before the result is
        // read.
        CarShop.QueryChoice(LockedCar);
        CarShop.Purchased();
        Frames(1);
        Assert.Equal(bought, CarShop.IsOwned(LockedCar));
        Assert.Equal(bought ? left : balance, Prefs.GetInt("Cashing"));
        Assert.Equal(!bought, refusal.IsPlaying);
        // A refusal also drops the choice back to 0, so a later request cannot reuse the refused
        // car.
        if (!bought) Assert.Equal(0, CarShop.Secmek);
    }

    [Fact]
    public void An_owned_car_is_never_charged_again_and_shows_Drive_instead_of_Buy()
    {
        OpenGarage(100000);
        // Car 0 is owned from the start and the locked car comes twice, so three requests must
        // cost exactly one price.
        foreach (int car in new[] { 0, LockedCar, LockedCar })
        {
            CarShop.QueryChoice(car);
            CarShop.Purchased();
            Frames(1);
        }
        Assert.Equal(100000 - Price(LockedCar), Prefs.GetInt("Cashing"));
        Menu.Counting1 = LockedCar;
        Frames(1);
        Assert.True(Showing("Drive"));
        Assert.False(Showing("Buy"));
        // Car 4 has not been bought, so the same button area must change back to Buy.
        Menu.Counting1 = 4;
        Frames(1);
        Assert.True(Showing("Buy"));
        Assert.False(Showing("Drive"));
    }

    /// <summary>
    /// The cars run from 0 to 18, so 19 is the first index past the end; 25 and -1 lie further out
    /// on either side.
    /// </summary>
    [Theory]
    [InlineData(25)]
    [InlineData(-1)]
    [InlineData(19)]
    public void A_car_index_that_is_no_car_is_refused_without_a_charge(int index)
    {
        OpenGarage(1000000);
        CarShop.QueryChoice(index);
        CarShop.Purchased();
        Frames(1);
        Assert.Equal(1000000, Prefs.GetInt("Cashing"));
        Assert.Equal(0, CarShop.Secmek);
        Assert.Equal(1, CarShop.Refused);
    }

    [Fact]
    public void Buying_through_the_buttons_asks_first_and_Cancel_buys_nothing()
    {
        // The balance is exactly the price, so a charge made on Cancel would leave too little for
        // the purchase that follows.
        OpenGarage(Price(LockedCar));
        Menu.Counting1 = LockedCar;
        Frames(1);
        Click("Buy");
        Assert.True(Showing("Confirm Purchase"));
        Click("Cancel");
        Frames(2);
        Assert.False(CarShop.IsOwned(LockedCar));
        Click("Buy");
        Click("Confirm");
        Frames(2);
        Assert.True(CarShop.IsOwned(LockedCar));
        Assert.Equal(0, Prefs.GetInt("Cashing"));
        Assert.True(Showing("Drive"));
    }

    [Fact]
    public void The_carousel_wraps_round_shows_only_the_selected_car_and_saves_it_under_Playing()
    {
        OpenGarage();
        Frames(15); // past the 0.2 s after which every other car is hidden
        Assert.Equal(0, Menu.Counting1);
        // One step back from car 0 wraps to 18, the last of 19 cars; one step forward from there
        // returns to 0.
        Menu.Changening(false);
        Frames(1);
        Assert.Equal(18, Menu.Counting1);
        Assert.Equal(18, Prefs.GetInt("Playing"));
        Assert.Equal(1, Menu.Cars.Count(c => c!.ActiveSelf));
        Assert.True(Menu.Cars[18]!.ActiveSelf);
        Assert.Equal(CarCatalogue.Cars[18].Name, Menu.Header!.Text);
        Menu.Changening(true);
        Frames(1);
        Assert.Equal(0, Menu.Counting1);
        // The feature panels follow the same rule as the cars: one is active at a time.
        Assert.Single(Menu.Features, f => f!.ActiveSelf);

        // A carousel without cars ignores the buttons.
        var empty = new SceneObject("Empty Carousel").AddComponent<MainMenu>();
        empty.Cars = [];
        empty.Changening(true);
        Frames(1);
        Assert.Equal(0, empty.Counting1);
    }

    [Fact]
    public void The_fifth_tap_on_the_balance_sets_a_million_and_the_sixth_keeps_it()
    {
        OpenGarage(571);
        // Four taps must change nothing; the fifth, clicked separately below, sets the balance.
        for (int i = 0; i < 4; i++) Click("Money");
        Assert.Equal(571, Prefs.GetInt("Cashing"));
        Click("Money");
        Frames(1);
        Assert.Equal(1000000, Prefs.GetInt("Cashing"));
        Assert.Equal("1000000$", Menu.Moneying!.Text);
        // The purchase takes its price off the million, so the sixth tap has to bring the balance
        // back up for the last assertion to hold.
        CarShop.QueryChoice(LockedCar);
        CarShop.Purchased();
        Frames(1);
        Click("Money");
        Assert.Equal(1000000, Prefs.GetInt("Cashing"));
    }

    [Fact]
    public void The_reset_switch_locks_every_car_until_the_next_garage_start_owns_the_first_three_again()
    {
        OpenGarage();
        // The switch is read by the component's update, so the locks and keys are checked a frame
        // later.
        CarShop.Reset = true;
        Frames(1);
        Assert.True(CarShop.Lockeds.All(l => l!.ActiveSelf));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.CarBought(0)));
        // Ownership of the first three is written at garage start, which is why a reload restores
        // them and leaves car 3 locked.
        OpenGarage();
        Assert.Equal([1, 1, 1, 0], Enumerable.Range(0, 4).Select(i => Prefs.GetInt(PrefKeys.CarBought(i))));
    }

    [Fact]
    public void A_car_bought_while_another_is_shown_is_unlocked_all_the_same()
    {
        OpenGarage(Price(5));
        // The purchase goes by the queried index, not by the carousel: car 5 is bought while car 0
        // stays on show.
        CarShop.QueryChoice(5);
        CarShop.Purchased();
        Frames(1);
        Assert.Equal(0, Menu.Counting1);
        Assert.True(CarShop.IsOwned(5));
        Assert.False(CarShop.Lockeds[5]!.ActiveSelf);
    }

    // ---- the modification shop ----

    [Theory]
    [InlineData(3, 2, 12, 0, 4)]   // spoiler item 2 at its exact price: shop item 12, spoiler fitting 4
    [InlineData(7, 0, 30, 500, 2)] // glass item 0: shop item 30, glass fitting 2
    public void A_shop_item_is_bought_saved_as_fitting_item_plus_two(int category, int choice, int item, int extra, int fitting)
    {
        // Each category has five items, so the shop item is (category - 1) × 5 + choice: (3 - 1) ×
        // 5 + 2 = 12 and (7 - 1) × 5 + 0 = 30. The saved fitting is choice + 2, which gives 4 and
        // 2.
        OpenGarage(ShopItems.Prices[item] + extra);
        Shop.QueryControl(category);
        Shop.QueryChoice(choice);
        Shop.PurchaseSelected();
        Frames(1);
        Assert.True(Shop.IsOwned(item));
        Assert.False(Shop.Lockeds[item]!.ActiveSelf);
        Assert.Equal(extra, Prefs.GetInt("Cashing"));
        // Categories count from 1 but fitting keys from 0, hence the minus one.
        Assert.Equal(fitting, Prefs.GetInt(Fit.FittingKey(category - 1)));
        Assert.Equal(category, Shop.Category); // a purchase leaves the choice made
    }

    [Fact]
    public void One_dollar_short_the_shop_refuses_changes_no_key_and_clears_the_choice()
    {
        OpenGarage(ShopItems.Prices[12] - 1);
        Shop.QueryControl(3);
        Shop.QueryChoice(2);
        Shop.PurchaseSelected();
        Frames(1);
        Assert.False(Shop.IsOwned(12));
        Assert.Equal(ShopItems.Prices[12] - 1, Prefs.GetInt("Cashing"));
        // Category 3 saves under fitting key 2; a refusal must leave it at its unset 0.
        Assert.Equal(0, Prefs.GetInt(Fit.FittingKey(2)));
        Assert.Equal((0, 0), (Shop.Category, Shop.Choice));
        Assert.Equal(1, Shop.Refused);
    }

    /// <summary>
    /// Valid categories are 1 to 7. The rows try the values just outside on both sides and one
    /// negative.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(-3)]
    public void Without_a_category_a_request_waits_until_one_is_chosen(int badCategory)
    {
        OpenGarage(1000);
        Shop.QueryControl(badCategory);
        Assert.Equal(0, Shop.Category);
        Shop.QueryChoice(0);
        Shop.PurchaseSelected();
        // Several frames pass to show that the request neither charges nor lapses while no
        // category is set.
        Frames(3);
        Assert.Equal(1000, Prefs.GetInt("Cashing"));
        // No second PurchaseSelected: choosing a category is enough to complete the waiting
        // request, and item 0 is charged once.
        Shop.QueryControl(1);
        Frames(1);
        Assert.True(Shop.IsOwned(0));
        Assert.Equal(1000 - ShopItems.Prices[0], Prefs.GetInt("Cashing"));
    }

    /// <summary>
    /// Choices run from 0 to 4. Unchecked, 5 in category 2 would land on shop item 1 × 5 + 5 = 10,
    /// the first of category 3, and -1 on item 4, the last of category 1.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void An_item_number_outside_the_category_is_refused(int choice)
    {
        OpenGarage(100000);
        Shop.QueryControl(2);
        Shop.QueryChoice(choice);
        Shop.PurchaseSelected();
        Frames(1);
        Assert.Equal(100000, Prefs.GetInt("Cashing"));
        Assert.Equal(1, Shop.Refused);
    }

    [Fact]
    public void A_second_purchase_of_a_bought_item_only_fits_it_again()
    {
        OpenGarage(10000);
        Shop.QueryControl(1);
        Shop.QueryChoice(3);
        Shop.PurchaseSelected();
        Frames(1);
        int after = Prefs.GetInt("Cashing");
        // Clears the saved fitting, so the 5 found below (choice 3 + 2) can only come from the
        // second request.
        Prefs.SetInt(Fit.FittingKey(0), 0);
        // The category and choice are not set again, because a successful purchase keeps them.
        Shop.PurchaseSelected();
        Frames(1);
        Assert.Equal(after, Prefs.GetInt("Cashing"));
        Assert.Equal(5, Prefs.GetInt(Fit.FittingKey(0)));
        Assert.Equal(1, Shop.Bought);
    }

    [Fact]
    public void Each_car_has_its_own_shop_and_fitting_keys()
    {
        OpenGarage(10000);
        Shop.QueryControl(1);
        Shop.QueryChoice(0);
        Shop.PurchaseSelected();
        Frames(1);
        // Item 0 was bought for car 0, so on car 1 it must still be locked.
        Menu.Changening(true);
        Frames(2);
        Assert.Equal(1, Menu.Counting1);
        Assert.False(Shop.IsOwned(0));
        Assert.True(Shop.Lockeds[0]!.ActiveSelf);
        // Collects 19 × 7 = 133 fitting keys, then 19 × 35 = 665 shop keys. A repeat or an overlap
        // would let one car or purchase overwrite another's save.
        var keys = Menu.Cars.SelectMany(c => Enumerable.Range(0, 7).Select(k => c!.GetComponent<ModificationSelectedSystem>()!.FittingKey(k))).ToList();
        var shopKeys = Enumerable.Range(0, 19).SelectMany(n => Enumerable.Range(0, 35).Select(k => PrefKeys.ShopItem(n, k)));
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.Empty(keys.Intersect(shopKeys));
    }

    [Fact]
    public void Buying_a_shop_item_through_its_tile_asks_first_then_fits_it()
    {
        OpenGarage(1000);
        Click("Paint");
        // Crimson is shop item 0, so its fitting is 2. It is worn as a preview while the question
        // is open, and Cancel must bring back the saved 0.
        Click("Crimson");
        Assert.True(Showing("Confirm Purchase"));
        var controls = ShowroomObject.GetComponent<ShowroomControls>()!;
        Assert.Same(controls.Fits[0], Fit);
        Assert.Equal(ShowroomControls.Asking.Item, controls.Asked);
        Frames(1);
        Assert.Equal(2, Fit.Coloring); // tried on while asked
        Click("Cancel");
        Frames(1);
        Assert.Equal(0, Fit.Coloring);
        Click("Crimson");
        Click("Confirm");
        Frames(2);
        Assert.Equal(2, Prefs.GetInt(Fit.FittingKey(0)));
        Assert.Equal(2, Fit.Coloring);
        Assert.Equal(1000 - ShopItems.Prices[0], Prefs.GetInt("Cashing"));
        // Navy fits as 1, below the first paid fitting of 2, and is saved without a confirmation.
        Click("Navy"); // free: fitted at once
        Assert.Equal(1, Prefs.GetInt(Fit.FittingKey(0)));
    }

    [Fact]
    public void The_focused_item_is_tried_on_and_leaving_it_puts_the_fitting_back()
    {
        OpenGarage();
        Click("Wheels");
        // Focus alone, without a click, is what triggers the try-on.
        UiNavigator.Focus(SceneObject.Find("Turbine")!.GetComponent<Button>());
        Frames(2);
        Assert.Equal(5, Fit.Wheeling);
        var wheel = Fit.WheelsModels[0]!.GetComponent<MeshRenderer>()!;
        var design = Fit.WheelsTemplates[5]!.GetComponent<MeshRenderer>()!;
        // Trying on a wheel puts the template's own mesh and shared material on the car's wheel,
        // so the references must be identical.
        Assert.Same(design.Mesh, wheel.Mesh);
        Assert.Same(design.SharedMaterial, wheel.SharedMaterial);
        UiNavigator.Focus(null);
        Frames(1);
        Assert.Equal(0, Fit.Wheeling);
        // The preview changed only what is worn; the saved wheel fitting stays at 0 throughout.
        Assert.Equal(0, Prefs.GetInt(Fit.FittingKey(1)));
    }

    // ---- fitting ----

    private static Color ColorOf(SceneObject? model) => model!.GetComponent<MeshRenderer>()!.Material.Color;

    [Fact]
    public void A_car_never_fitted_shows_the_first_entry_of_every_table()
    {
        OpenGarage();
        Frames(1);
        var f = Fit;
        Assert.Equal(ModificationSelectedSystem.PaintColors[0], ColorOf(f.BodyModels[0]));
        // Entry 0 of the neon table is fully transparent, so an unfitted car shows no glow.
        Assert.Equal(0f, ColorOf(f.NeonModels[0]).A);
        var glass = ColorOf(f.CamModels[0]);
        Assert.Equal((0.5073529f, 0.5073529f, 0.5073529f), (glass.R, glass.G, glass.B));
        Assert.Equal(f.GlassAlpha, glass.A); // the glass stays see-through
        foreach (var parts in new[] { f.SpoilerModels, f.HoodModels, f.RoofModels })
            Assert.Equal([0], parts.Select((p, i) => (p, i)).Where(x => x.p!.ActiveSelf).Select(x => x.i));
    }

    /// <summary>
    /// An expected alpha of -1 is a marker, not a colour: the test compares with the car's
    /// GlassAlpha instead, because glass takes only red, green and blue from the table.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0f, 0.1794233f, 0f, 1f)]            // paint 3: dark green
    [InlineData(0, 6, 0.5073529f, 0.5073529f, 0.5073529f, 1f)] // paint 6: grey
    [InlineData(3, 6, 0.4577079f, 0.2922214f, 0f, 1f)]    // neon 6: brown
    [InlineData(3, 1, 0f, 0f, 0.2270291f, 1f)]            // neon 1: as paint
    [InlineData(6, 6, 0.4577079f, 0.2922214f, 0f, -1f)]   // glass 6: brown, own alpha
    public void Colour_tables(int category, int index, float r, float g, float b, float a)
    {
        OpenGarage();
        var f = Fit;
        f.Fit(category, index, save: true);
        Frames(1);
        // Picks the model that the category colours: 0 is the body, 3 the neon, and the remaining
        // case here, 6, the glass.
        var model = category switch { 0 => f.BodyModels[0], 3 => f.NeonModels[0], _ => f.CamModels[0] };
        var c = ColorOf(model);
        Assert.Equal((r, g, b, a < 0 ? f.GlassAlpha : a), (c.R, c.G, c.B, c.A));
        Assert.Equal(index, Prefs.GetInt(f.FittingKey(category)));
    }

    [Fact]
    public void A_preview_is_not_saved_and_a_fresh_garage_shows_the_saved_fitting()
    {
        OpenGarage();
        // LockedColoring changes the worn paint without saving it, so the reload below must show
        // entry 0 again.
        Fit.LockedColoring(3);
        Frames(1);
        Assert.Equal(ModificationSelectedSystem.PaintColors[3], ColorOf(Fit.BodyModels[0]));
        Assert.Equal(0, Prefs.GetInt(Fit.FittingKey(0)));
        OpenGarage();
        Frames(1);
        Assert.Equal(ModificationSelectedSystem.PaintColors[0], ColorOf(Fit.BodyModels[0]));
    }

    [Fact]
    public void The_J_key_draws_random_fittings_that_are_never_6_and_saves_nothing()
    {
        OpenGarage();
        // A set seed makes the draws repeatable. The 300 rounds of seven categories give 2100
        // draws, enough for each value from 0 to 5 to turn up.
        Services.Random.Reseed(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            Fit.RandomLook();
            for (int k = 0; k < 7; k++) seen.Add(Fit.Fitted(k));
        }
        Assert.Equal([0, 1, 2, 3, 4, 5], seen.Order());
        // Holds J for one frame and releases it in the next, so that the key path runs too before
        // the saves are checked.
        Hold = s => s.SetKey(Key.J, true);
        Frames(1);
        Hold = s => s.SetKey(Key.J, false);
        Frames(1);
        Assert.All(Enumerable.Range(0, 7), k => Assert.Equal(0, Prefs.GetInt(Fit.FittingKey(k))));
    }

    [Fact]
    public void The_ride_height_slider_is_saved_every_frame_and_lowers_the_chassis()
    {
        OpenGarage();
        var slider = SceneObject.Find("Ride Height")!.GetComponent<Slider>()!;
        var tilt = SceneObject.Find("Tilt")!.GetComponent<Slider>()!;
        // Both sliders are moved before the frames run, because the fitting component reads them
        // in its update. The height goes to the chassis's local Y and the tilt to its X angle.
        slider.Value = -0.05f;
        tilt.Value = 2.5f;
        Frames(2);
        Assert.Equal(-0.05f, Prefs.GetFloat("UpDowning 0"), 5);
        Assert.Equal(2.5f, Prefs.GetFloat("LeftRighting 0"), 5);
        var chassis = Fit.ChassisModels[0]!.Transform;
        Assert.Equal(new System.Numerics.Vector3(0f, -0.05f, 0f), chassis.LocalPosition);
        Assert.Equal(2.5f, chassis.LocalEulerAngles.X, 3);

        // The next car puts its own values on the shared sliders instead of taking the previous car's.
        Prefs.SetFloat("UpDowning 1", -0.02f);
        OpenGarage();
        Menu.Changening(true);
        Frames(3);
        Assert.Equal(-0.02f, Prefs.GetFloat("UpDowning 1"), 5);
        // The sliders are shared and saved every frame, so car 1's -0.02 would end up here if it
        // were written under the previous car's key.
        Assert.Equal(-0.05f, Prefs.GetFloat("UpDowning 0"), 5);
    }

    [Fact]
    public void Pages_open_one_at_a_time_and_close_on_a_second_press()
    {
        OpenGarage();
        var pages = ShowroomObject.GetComponent<Game.Features>()!;
        pages.WheelsUI();
        Assert.True(pages.Wheels && pages.ModificationPages[1]!.ActiveSelf);
        // The same call opens and closes, so the flag and the page object must both flip back.
        pages.WheelsUI();
        Assert.False(pages.Wheels || pages.ModificationPages[1]!.ActiveSelf);
        pages.WheelsUI();
        pages.RoofsUI();
        // Lists the indices of the open pages: opening page 5 must have closed page 1.
        Assert.Equal([5], pages.ModificationPages.Select((p, i) => (p, i)).Where(x => x.p!.ActiveSelf).Select(x => x.i));
        Assert.Equal(5, pages.OpenPage);
        Click("Paint");
        Assert.Equal(0, pages.OpenPage);
    }

    [Fact]
    public void The_arrows_browse_and_Enter_opens_the_level_choice_for_an_owned_car()
    {
        OpenGarage();
        Press(Key.Right);
        Assert.Equal(1, Menu.Counting1);
        Press(Key.Left);
        Assert.Equal(0, Menu.Counting1);
        Press(Key.Left);
        Assert.Equal(18, Menu.Counting1);
        // Steps from 18 back to car 0, which is owned, so that Enter leads on to the levels.
        Press(Key.Right);
        Press(Key.Enter);
        Assert.NotNull(SceneObject.FindWithTag("Levels"));
        // Under an open panel the arrows are the panel's.
        Press(Key.Right);
        Assert.Equal(0, Menu.Counting1);
        // Back leaves the level choice; the settings panel must then block the arrows in the same
        // way.
        Click("Back");
        Click("Settings");
        Frames(1);
        Press(Key.Right);
        Assert.Equal(0, Menu.Counting1);
    }

    [Fact]
    public void Esc_closes_the_free_money_offer_before_anything_else_and_a_debt_shows_as_nothing()
    {
        // A negative balance is shown as 0 but kept as it is in the save.
        OpenGarage(-50000);
        Assert.Equal("0$", Menu.Moneying!.Text);
        Click("Free Money");
        Frames(1);
        // Remembers the panels that are open now, so the check after Escape covers exactly those.
        var open = SceneObject.Find("Free Money Offer")!.GetComponent<Sideways.Game.Scripts.Features.Ads.Rewarded>()!.Sorgular.Where(p => p is { ActiveSelf: true }).ToList();
        Assert.NotEmpty(open);
        Hold = s => s.SetKey(Key.Escape, true);
        Frames(1);
        Hold = s => s.SetKey(Key.Escape, false);
        Frames(1);
        Assert.All(open, p => Assert.False(p!.ActiveSelf));
        Assert.False(Showing("Quit Sideways"));
        Assert.Equal(-50000, Prefs.GetInt("Cashing"));   // the save itself is left as it was
    }

    [Fact]
    public void Esc_and_the_gamepad_step_back_from_the_question_then_the_page_before_the_quit_prompt()
    {
        OpenGarage();
        // Presses for one frame and releases for one, so that each call counts as a separate
        // press.
        void Tap(Action<InputState, bool> set)
        {
            Hold = s => set(s, true);
            Frames(1);
            Hold = s => set(s, false);
            Frames(1);
        }
        Click("Paint");
        Click("Crimson");
        // Each Escape may undo one layer only: first the question, with the previewed paint, then
        // the page, and only then does the quit prompt appear.
        Tap((s, d) => s.SetKey(Key.Escape, d));
        Assert.False(Showing("Confirm Purchase"));
        Assert.True(Showing("Paint Page"));
        Assert.Equal(0, Fit.Coloring);
        Tap((s, d) => s.SetKey(Key.Escape, d));
        Assert.False(Showing("Paint Page"));
        Assert.False(Showing("Quit Sideways"));
        Tap((s, d) => s.SetKey(Key.Escape, d));
        Assert.True(Showing("Quit Sideways"));
        // Leaves the quit prompt, so that the carousel answers the gamepad steps that follow.
        Tap((s, d) => s.SetKey(Key.Escape, d));

        // The gamepad: D-pad right browses, up reaches the pages, South opens one, East comes back.
        Tap((s, d) => s.SetPad(GamepadButton.DpadRight, d));
        Assert.Equal(1, Menu.Counting1);
        Tap((s, d) => s.SetPad(GamepadButton.DpadUp, d));
        Tap((s, d) => s.SetPad(GamepadButton.South, d));
        Assert.True(Showing("Paint Page"));
        Tap((s, d) => s.SetPad(GamepadButton.East, d));
        Assert.False(Showing("Paint Page"));
        // Browsing works again once the page is closed: car 1 moves on to car 2.
        Tap((s, d) => s.SetPad(GamepadButton.DpadRight, d));
        Assert.Equal(2, Menu.Counting1);
    }

    [Fact]
    public void Turn_shows_the_other_end_and_a_drag_holds_the_turntable_until_the_player_lets_it_be()
    {
        OpenGarage();
        var table = SceneObject.Find("Turntable")!.GetComponent<Turntable>()!;
        Frames(30);
        // Turn shows the car from behind at exactly 180 degrees, which needs the turntable stopped
        // or the angle would drift.
        Click("Turn");
        Frames(1);
        Assert.False(table.Enabled);
        Assert.Equal(180f, Menu.Cars[0]!.Transform.EulerAngles.Y, 2);
        var view = SceneObject.Find("Main Camera")!.GetComponent<ShowroomCamera>()!;
        float yaw = view.Yaw;
        view.Drag(new System.Numerics.Vector2(100f, 0f));
        // A drag of 100 adds 100 × DragSpeed to the yaw at once, before any frame runs.
        Assert.Equal(yaw + 100f * view.DragSpeed, view.Yaw, 3);
        // The turntable must still rest 240 frames after the drag and be running again by 360, so
        // the wait ends between the two.
        Frames(60 * 4);
        Assert.False(table.Enabled);
        Frames(60 * 2);
        Assert.True(table.Enabled);
        // A zoom far beyond the range stops at the nearest distance allowed.
        view.Zoom(50f);
        Assert.Equal(view.MinDistance, view.Distance);
    }
}
