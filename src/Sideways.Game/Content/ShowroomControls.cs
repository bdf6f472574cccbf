using Sideways.Engine;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Game.Content;

/// <summary>
/// Runs the showroom's interface around the carousel and the shops: Buy or Drive for the shown car, the purchase
/// confirmation for cars and shop items, the messages after a purchase, the fitted marks and the preview of the
/// item under the pointer or the focus, the slider readouts, and the keys: Left and Right (or the D-pad) browse,
/// Enter (South) buys or drives, Up reaches the shop's pages, Esc (East) steps back.
/// </summary>
public sealed class ShowroomControls : Behaviour
{
    public MainMenu? Menu;
    public CaringLockedSystem? CarShop;
    public Features? Pages;
    public ShowroomCamera? View;
    /// <summary>One modification shop and one fitting system per car, in carousel order.</summary>
    public ModificationLockedSystem?[] Shops = [];
    public ModificationSelectedSystem?[] Fits = [];
    public Button? Buy;
    public Button? Drive;
    public Button? FirstTab;
    public Button?[] Tabs = [];
    /// <summary>Tile [page][fitting] and its fitted mark.</summary>
    public Button?[][] Tiles = [];
    public SceneObject?[][] Marks = [];
    public SceneObject? Dialog;
    public Button? Confirm;
    public Label? Question;
    public Label? Detail;
    public Label? Notice;
    public Label? Counter;
    public Slider? Height;
    public Slider? Tilt;
    public Label? HeightText;
    public Label? TiltText;
    /// <summary>The sliders' card, out of the way while a shop page is open.</summary>
    public SceneObject? Stance;
    /// <summary>Open panels that take the keys from the showroom (level choice, quit prompt).</summary>
    public SceneObject?[] Covers = [];

    public enum Asking { Nothing, Car, Item }

    /// <summary>What the confirmation asks about now.</summary>
    public Asking Asked { get; private set; }
    private int askedPage, askedFitting;

    private bool turkish;
    private int shownCar = -1, shownOwned = -1, shownHeight = int.MinValue, shownTilt = int.MinValue;
    private int carBought, carRefused, itemBought, itemRefused, watchedShop = -1;
    private float noticeLeft;
    private int previewCar = -1, previewPage = -1, previewFitting = -1;
    private bool facingBack;
    // Frames left to wait for the shop's answer to a confirmed item, keeping its preview on meanwhile.
    private int awaiting;
    private int focusedPage = -1;

    private int shownDriver = -1, driverCar = -1;

    private int Car => Menu?.Counting1 ?? 0;
    private ModificationLockedSystem? Shop => Car >= 0 && Car < Shops.Length ? Shops[Car] : null;
    private ModificationSelectedSystem? Fit => Car >= 0 && Car < Fits.Length ? Fits[Car] : null;

    protected override void OnStart()
    {
        turkish = Services.Prefs.GetInt(PrefKeys.Language) == 0;
        Dialog?.SetActive(false);
        if (Notice is not null) Notice.Text = "";
        if (CarShop is not null) { carBought = CarShop.Bought; carRefused = CarShop.Refused; }
    }

    protected override void OnDisabled() => UiNavigator.Enabled = true;

    protected override void OnTick()
    {
        int car = Car;
        ShowCar(car);
        ShowDriver(car);
        WatchPurchases(car);
        ShowFittings();
        Readouts();
        if (noticeLeft > 0f)
        {
            noticeLeft -= GameTime.UnscaledDelta;
            if (noticeLeft <= 0f && Notice is not null) Notice.Text = "";
        }
        Keys();
    }

    private void ShowCar(int car)
    {
        int owned = CarShop is not null && CarShop.IsOwned(car) ? 1 : 0;
        if (car == shownCar && owned == shownOwned) return;
        if (car != shownCar && Asked == Asking.Car) CancelPurchase();
        shownCar = car;
        shownOwned = owned;
        Drive?.SceneObject.SetActive(owned == 1);
        Buy?.SceneObject.SetActive(owned == 0);
        if (Counter is not null && Menu is not null)
        {
            // "3 / 19", written into the label's own characters: browsing makes no strings.
            var invariant = System.Globalization.CultureInfo.InvariantCulture;
            Span<char> text = stackalloc char[32];
            (car + 1).TryFormat(text, out int n, default, invariant);
            " / ".AsSpan().CopyTo(text[n..]);
            n += 3;
            Menu.Cars.Length.TryFormat(text[n..], out int total, default, invariant);
            Counter.SetText(text[..(n + total)]);
        }
    }

    // The showroom cars stand still, so their own driver switch is off: the chosen driver is put at the wheel here.
    private void ShowDriver(int car)
    {
        int chosen = Services.Prefs.GetInt(PrefKeys.Charactering) == 1 ? 1 : 0;
        if (chosen == shownDriver && car == driverCar) return;
        shownDriver = chosen;
        driverCar = car;
        if (Menu is null || car < 0 || car >= Menu.Cars.Length) return;
        if (Menu.Cars[car]?.GetComponent<Interaction>() is { Interactions.Length: >= 2 } seat)
        {
            seat.Interactions[0]?.SetActive(chosen == 0);
            seat.Interactions[1]?.SetActive(chosen == 1);
        }
    }

    private void WatchPurchases(int car)
    {
        if (CarShop is not null)
        {
            if (CarShop.Bought != carBought)
            {
                carBought = CarShop.Bought;
                Say(turkish ? Menu?.Cars[CarShop.Secmek]?.Name + " senin!" : Menu?.Cars[CarShop.Secmek]?.Name + " is yours!");
            }
            if (CarShop.Refused != carRefused)
            {
                carRefused = CarShop.Refused;
                Say(turkish ? "Yeterli paran yok" : "Not enough money");
            }
        }
        var shop = Shop;
        if (shop is null) return;
        if (watchedShop != car)
        {
            watchedShop = car;
            itemBought = shop.Bought;
            itemRefused = shop.Refused;
        }
        if (shop.Bought != itemBought)
        {
            itemBought = shop.Bought;
            awaiting = 0;
            Say(turkish ? "Satın alındı ve takıldı" : "Bought and fitted");
        }
        if (shop.Refused != itemRefused)
        {
            itemRefused = shop.Refused;
            awaiting = 0;
            Say(turkish ? "Yeterli paran yok" : "Not enough money");
            RestoreSaved();
        }
    }

    private void Say(string text)
    {
        if (Notice is null) return;
        Notice.Text = text;
        noticeLeft = 3f;
    }

    private void ShowFittings()
    {
        var fit = Fit;
        if (fit is null || Pages is null) return;
        int page = Pages.OpenPage;
        if (Stance is not null && Stance.ActiveSelf != (page < 0)) Stance.SetActive(page < 0);
        for (int t = 0; t < Tabs.Length; t++)
            if (Tabs[t] is { } tab) tab.NormalColor = t == page ? UiTheme.ControlPressed : UiTheme.Control;
        if (page < 0 || page >= Tiles.Length)
        {
            focusedPage = -1;
            if (previewPage >= 0) RestoreSaved();
            return;
        }
        int saved = Services.Prefs.GetInt(fit.FittingKey(page));
        // A page opened from the keyboard or the gamepad takes the focus to the fitted item, ready to browse.
        if (page != focusedPage)
        {
            focusedPage = page;
            if (page < Tabs.Length && Tabs[page] is { } tab && ReferenceEquals(UiNavigator.Focused, tab) && saved >= 0 && saved < Tiles[page].Length)
                UiNavigator.Focus(Tiles[page][saved]);
        }
        var marks = Marks[page];
        for (int f = 0; f < marks.Length; f++)
            if (marks[f] is { } mark && mark.ActiveSelf != (f == saved)) mark.SetActive(f == saved);

        // The item under the pointer or the focus shows on the car; leaving it puts the fitted one back.
        int target = -1;
        if (awaiting > 0) { awaiting--; target = askedFitting; page = askedPage; }
        else if (Asked == Asking.Item) target = askedFitting;
        else
        {
            var tiles = Tiles[page];
            for (int f = 0; f < tiles.Length; f++)
                if (tiles[f] is { } b && (b.IsHovered || b.IsFocused)) { target = f; break; }
        }
        if (previewCar >= 0 && previewCar != Car) RestoreSaved();
        if (target >= 0)
        {
            if (target != previewFitting || page != previewPage)
            {
                if (previewPage >= 0 && previewPage != page) RestoreSaved();
                fit.Fit(page, target, save: false);
                previewCar = Car;
                previewPage = page;
                previewFitting = target;
            }
        }
        else if (previewPage >= 0) RestoreSaved();
    }

    /// <summary>Puts the saved fitting back where a preview was shown.</summary>
    private void RestoreSaved()
    {
        if (previewPage >= 0 && previewCar >= 0 && previewCar < Fits.Length && Fits[previewCar] is { } fit)
            fit.Fit(previewPage, Services.Prefs.GetInt(fit.FittingKey(previewPage)), save: false);
        previewCar = previewPage = previewFitting = -1;
    }

    // Written into the labels' own characters: each car has its own stance, so browsing changes them.
    private void Readouts()
    {
        if (Height is not null && HeightText is not null)
        {
            int cm = (int)MathF.Round(Height.Value * 100f);
            if (cm != shownHeight)
            {
                shownHeight = cm;
                Span<char> text = stackalloc char[24];
                cm.TryFormat(text, out int n, "+0;-0;0", System.Globalization.CultureInfo.InvariantCulture);
                " cm".AsSpan().CopyTo(text[n..]);
                HeightText.SetText(text[..(n + 3)]);
            }
        }
        if (Tilt is not null && TiltText is not null)
        {
            int tenths = (int)MathF.Round(Tilt.Value * 10f);
            if (tenths != shownTilt)
            {
                shownTilt = tenths;
                Span<char> text = stackalloc char[24];
                (tenths / 10f).TryFormat(text, out int n, "+0.0;-0.0;0.0", System.Globalization.CultureInfo.InvariantCulture);
                text[n] = '°';
                TiltText.SetText(text[..(n + 1)]);
            }
        }
    }

    // ---- keys ----

    private bool CoveredByPanel()
    {
        if (SettingsMenu.AnyOpen) return true;
        foreach (var c in Covers)
            if (c is { ActiveInHierarchy: true }) return true;
        return false;
    }

    private void Keys()
    {
        var focused = UiNavigator.Focused;
        bool home = Asked == Asking.Nothing && !CoveredByPanel()
            && (focused is null || ReferenceEquals(focused, Buy) || ReferenceEquals(focused, Drive));
        if (Asked == Asking.Nothing && !CoveredByPanel() && (Input.GetPadButtonDown(GamepadButton.East)) && !home)
        {
            Pages?.CloseAll();
            UiNavigator.Focus(null);
            home = true;
        }
        else if (Asked != Asking.Nothing && Input.GetPadButtonDown(GamepadButton.East)) CancelPurchase();
        UiNavigator.Enabled = !home;
        if (!home) return;
        if (Input.GetKeyDown(Key.Left) || Input.GetPadButtonDown(GamepadButton.DpadLeft)) Menu?.Changening(false);
        else if (Input.GetKeyDown(Key.Right) || Input.GetPadButtonDown(GamepadButton.DpadRight)) Menu?.Changening(true);
        else if (Input.GetKeyDown(Key.Enter) || Input.GetPadButtonDown(GamepadButton.South))
        {
            if (Drive is { } d && d.SceneObject.ActiveSelf) d.Click();
            else Buy?.Click();
        }
        else if (Input.GetKeyDown(Key.Up) || Input.GetPadButtonDown(GamepadButton.DpadUp))
        {
            UiNavigator.Enabled = true;
            UiNavigator.Focus(FirstTab);
        }
    }

    /// <summary>Esc: closes the confirmation, else the open page; true when it closed something.</summary>
    public bool Back()
    {
        if (Asked != Asking.Nothing) { CancelPurchase(); return true; }
        if (Pages is { OpenPage: >= 0 })
        {
            Pages.CloseAll();
            UiNavigator.Focus(null);
            return true;
        }
        return false;
    }

    // ---- buttons ----

    /// <summary>"Buy": asks to confirm the purchase of the shown car.</summary>
    public void BuyCar()
    {
        if (CarShop is null || Menu is null || CarShop.IsOwned(Car) || Car >= Menu.Cars.Length) return;
        CarShop.QueryChoice(Car);
        int price = Car < CarShop.Prices.Length ? CarShop.Prices[Car] : 0;
        string name = Menu.Cars[Car]?.Name ?? "";
        Ask(Asking.Car, turkish ? name + " satın alınsın mı?" : "Buy the " + name + "?", price);
    }

    /// <summary>A tile of a modification page: a free or bought item is fitted, a locked one asks to be bought.</summary>
    public void ChooseItem(int page, int fitting)
    {
        var shop = Shop;
        var fit = Fit;
        if (fit is null || page is < 0 or >= ShopItems.Pages || fitting is < 0 or >= ShopItems.PerPage) return;
        int item = ShopItems.ShopItem(page, fitting);
        if (item < 0 || (shop is not null && shop.IsOwned(item)))
        {
            fit.Fit(page, fitting, save: true);
            RestoreSaved();
            return;
        }
        if (shop is null) return;
        shop.QueryControl(page + 1);
        shop.QueryChoice(fitting - 2);
        askedPage = page;
        askedFitting = fitting;
        string name = turkish ? ShopItems.NamesTurkish[page][fitting] : ShopItems.Names[page][fitting];
        int price = item < shop.Prices.Length ? shop.Prices[item] : 0;
        Ask(Asking.Item, turkish ? name + " satın alınsın mı?" : "Buy " + name + "?", price);
    }

    private void Ask(Asking what, string question, int price)
    {
        Asked = what;
        int money = Services.Prefs.GetInt(PrefKeys.Cashing);
        if (Question is not null) Question.Text = question;
        if (Detail is not null)
        {
            string cost = Dollars(price), have = Dollars(money), more = Dollars(price - money);
            Detail.Text = turkish
                ? (money >= price ? "Fiyatı " + cost + " · Paran " + have : "Fiyatı " + cost + " · " + more + " daha gerekli")
                : (money >= price ? "Price " + cost + " · You have " + have : "Price " + cost + " · You need " + more + " more");
        }
        Dialog?.SetActive(true);
        UiNavigator.Enabled = true;
        UiNavigator.Focus(Confirm);
    }

    /// <summary>Dollars with the thousands grouped: "2,500$".</summary>
    public static string Dollars(int value) => value.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture) + "$";

    /// <summary>"Confirm": the purchase runs in the shop's next frame tick.</summary>
    public void ConfirmPurchase()
    {
        if (Asked == Asking.Car) CarShop?.Purchased();
        else if (Asked == Asking.Item) Shop?.PurchaseSelected();
        Close();
        if (Asked == Asking.Item)
        {
            // The preview stays on until the shop has answered: bought, it is the fitting; refused, it goes.
            previewCar = Car;
            previewPage = askedPage;
            previewFitting = askedFitting;
            awaiting = 30;
        }
        Asked = Asking.Nothing;
    }

    /// <summary>"Cancel": nothing is bought.</summary>
    public void CancelPurchase()
    {
        if (Asked == Asking.Car) CarShop?.NotPurchased();
        else if (Asked == Asking.Item)
        {
            Shop?.NotPurchaseSelected();
            RestoreSaved();
        }
        Asked = Asking.Nothing;
        Close();
    }

    private void Close()
    {
        Dialog?.SetActive(false);
        UiNavigator.Focus(null);
    }

    /// <summary>"Turn": shows the car's other end, holding the turntable still for a while.</summary>
    public void Turn()
    {
        if (View?.Turntable is { } table) table.Transform.LocalEulerAngles = System.Numerics.Vector3.Zero;
        facingBack = !facingBack;
        Menu?.CaringTranslate(facingBack);
        View?.HoldTurntable();
    }
}
