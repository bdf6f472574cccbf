/*
 * Builds the garage's ad offer entirely in code. Add creates the button first, then a stretched
 * holder carrying the Rewarded component, then one hidden page for each row of Panels, and hands
 * the pages to Rewarded through Sorgular. From there a click on the button runs QueryObjects and
 * refreshes the count of ads left, while "Watch Ad" runs ReklamGoster. The row order ties the
 * parts together, because pages are picked by index both here and through Sorgular.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Scripts.Features.Ads;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Game.Content;

/// <summary>
/// The garage's daily offer: a "Free Money" button and the five panels of <see cref="Rewarded"/> (ad started,
/// limit reached, the offer with "Watch Ad", ad not ready, no internet), each a card over a dim page.
/// </summary>
internal static class RewardedOffer
{
    /// <summary>
    /// These strings serve both as the object's name and as its English caption, so changing one
    /// also changes the name the button can be found by.
    /// </summary>
    public const string FreeMoney = "Free Money";
    public const string WatchAd = "Watch Ad";
    public const string Ok = "OK";
    public const string Close = "Close";

    /// <summary>
    /// The order is fixed: row 2 gets the "Watch Ad" and "Close" pair and the count of ads left,
    /// and row 0 is the page checked after an ad is requested. A row moved here must be moved in
    /// those places too.
    /// </summary>
    private static readonly (string Name, string Title, string TitleTurkish, string Text, string TextTurkish)[] Panels =
    [
        ("Ad Started", "Enjoy the ad", "Reklamın tadını çıkar",
            "Watch it to the end: the money reaches your balance when it finishes.",
            "Sonuna kadar izle: para, reklam bitince hesabına geçer."),
        ("Limit Reached", "That's all for today", "Bugünlük bu kadar",
            "You have watched five ads today. Come back tomorrow for more free money.",
            "Bugün beş reklam izledin. Daha fazla bedava para için yarın tekrar gel."),
        ("Offer", "Free money", "Bedava para",
            "Watch a short ad and the reward goes straight to your balance. Five a day.",
            "Kısa bir reklam izle, ödül doğrudan hesabına geçsin. Günde beş kez."),
        ("Not Ready", "No ad ready yet", "Reklam henüz hazır değil",
            "The ad is still on its way. Try again in a moment.",
            "Reklam hâlâ yolda. Birazdan tekrar dene."),
        ("No Internet", "No internet", "İnternet yok",
            "Ads need an internet connection. Connect and try again.",
            "Reklamlar için internet bağlantısı gerekir. Bağlanıp tekrar dene."),
    ];

    /// <summary>Adds the button and the panels to the garage interface.</summary>
    public static Rewarded Add(RectTransform ui, TurkishTexts turkish)
    {
        // The button first, so the offer's dim page is drawn over it while a panel is open.
        var button = UiFactory.Button(ui, FreeMoney, FreeMoney, new Vector2(-40f, -40f), new Vector2(240f, 64f), new Vector2(1f, 1f), fontSize: 28f);
        var holder = UiFactory.Stretched(ui, "Free Money Offer").SceneObject;
        var offer = holder.AddComponent<Rewarded>();
        button.Clicked += offer.QueryObjects;
        turkish.Add(button, "Bedava Para");
        var coin = UiFactory.Image(button, "Coin", new Color(1f, 0.8f, 0.25f), new Vector2(18f, 0f), new Vector2(30f, 30f), new Vector2(0f, 0.5f), 15f);
        // The coin lies on top of the button, so it must let the pointer through or clicks on it
        // would not reach the button.
        coin.RaycastTarget = false;
        var mark = UiFactory.Label(coin, "Dollar", "$", Vector2.Zero, new Vector2(30f, 30f), null, 20f);
        mark.Bold = true;
        mark.Color = new Color(0.35f, 0.22f, 0.02f);
        // The button now holds two labels, its own caption and the coin's dollar sign. The lookup
        // counts on finding the caption, which was created first.
        var caption = button.GetComponentInChildren<Label>()!;
        // Moves the caption 16 to the right to make room for the coin at the left edge.
        caption.Rect.AnchoredPosition = new Vector2(16f, 0f);

        var panels = new SceneObject[Panels.Length];
        for (int i = 0; i < Panels.Length; i++) panels[i] = Panel(holder.GetComponent<RectTransform>()!, i, offer, turkish);
        offer.Sorgular = panels;

        // How many of today's five are left, read when the offer opens (the count only changes in between).
        var left = UiFactory.Label(panels[2].Transform.FindChild("Card")!.SceneObject.GetComponent<Image>()!, "Left Today", "",
            new Vector2(0f, 104f), new Vector2(400f, 26f), new Vector2(0.5f, 0f), 18f);
        left.Color = UiTheme.Accent;
        button.Clicked += () =>
        {
            // With a limit of 5 and 2 ads counted, 3 remain; a stored count of 6 would give -1,
            // which is raised to 0.
            int remaining = Math.Max(0, Rewarded.DailyLimit - Services.Prefs.GetInt(PrefKeys.RewardeAdEnd));
            // The text contains a changing number, so it is put together on each click from the
            // stored language (0 is Turkish) instead of being registered with the Turkish texts.
            left.Text = Services.Prefs.GetInt(PrefKeys.Language) == 0
                ? $"Bugün kalan: {remaining} / {Rewarded.DailyLimit}"
                : $"Left today: {remaining} of {Rewarded.DailyLimit}";
        };
        return offer;
    }

    private static SceneObject Panel(RectTransform parent, int index, Rewarded offer, TurkishTexts turkish)
    {
        // The index must lie within Panels, and the same index becomes the page's place in
        // Sorgular.
        var (name, title, titleTurkish, text, textTurkish) = Panels[index];
        var page = UiFactory.Stretched(parent, name).SceneObject.AddComponent<Image>();
        page.Color = new Color(0f, 0f, 0f, 0.55f);
        var card = UiFactory.Panel(page, "Card", Vector2.Zero, new Vector2(620f, 300f));
        card.Color = new Color(0.11f, 0.12f, 0.15f, 0.98f);
        UiFactory.Image(card, "Stroke", UiTheme.Accent, new Vector2(0f, -1f), new Vector2(560f, 4f), new Vector2(0.5f, 1f), 2f).RaycastTarget = false;
        var heading = UiFactory.Label(card, "Heading", title, new Vector2(0f, -30f), new Vector2(560f, 44f), new Vector2(0.5f, 1f), 34f);
        heading.Bold = true;
        turkish.Add(heading, titleTurkish);
        var body = UiFactory.Label(card, "Text", text, new Vector2(0f, 16f), new Vector2(540f, 90f), null, 22f);
        body.Wrap = true;
        body.Color = UiTheme.TextDim;
        turkish.Add(body, textTurkish);
        // Closing only hides the page, so the same object can be shown again later.
        var close = () => page.SceneObject.SetActive(false);
        if (index == 2)
        {
            var watch = UiFactory.Button(card, WatchAd, WatchAd, new Vector2(-100f, 34f), new Vector2(220f, 60f), new Vector2(0.5f, 0f), offer.ReklamGoster, 26f);
            // Once the ad has started its own panel takes over; a refusal already swapped the offer for the reason.
            watch.Clicked += () =>
            {
                // Sorgular is still unassigned while this page is being built; reading it inside
                // the click handler works because Add fills it once all the pages exist. The
                // pattern also gives false for a null entry.
                if (offer.Sorgular[0] is { ActiveSelf: true }) close();
            };
            turkish.Add(watch, "Reklam İzle");
            turkish.Add(UiFactory.Button(card, Close, Close, new Vector2(130f, 34f), new Vector2(180f, 60f), new Vector2(0.5f, 0f), close), "Kapat");
        }
        else turkish.Add(UiFactory.Button(card, Ok, Ok, new Vector2(0f, 34f), new Vector2(200f, 60f), new Vector2(0.5f, 0f), close), "Tamam");
        // Hidden only after its contents are in place, so every page starts closed.
        page.SceneObject.SetActive(false);
        return page.SceneObject;
    }
}
