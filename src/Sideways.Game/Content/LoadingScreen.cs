using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// The template "LoadingLevel": a dark page over the whole window with the game's name, "Loading %" and a bar
/// that follow the load, a driving tip that changes every few seconds, and a panel for a scene that could not
/// be built. Its root carries the tag "Loading", which the ad scheduling looks for.
/// </summary>
public static class LoadingScreen
{
    public const int SortOrder = 1000;

    public static readonly string[] Tips =
    [
        "Hold Space with throttle and steering to throw the car into a slide.",
        "A drift is banked 2.5 seconds after the slide ends: a quarter of its points become money.",
        "C changes the camera, M switches slow motion on and off.",
        "On your roof? R puts the car back on its wheels.",
        "Esc pauses the game: restart the level or drive back to the garage from there.",
        "Nitro (N) keeps a long slide going when the car starts to bog down.",
    ];

    public static readonly string[] TipsTurkish =
    [
        "Arabayı kaydırmak için gaza basıp direksiyonu çevirirken Space tuşunu basılı tut.",
        "Kayma bittikten 2,5 saniye sonra drift kasaya geçer: puanların dörtte biri paraya dönüşür.",
        "C kamerayı değiştirir, M ağır çekimi açıp kapatır.",
        "Ters mi döndün? R tuşu arabayı yeniden tekerleklerinin üstüne oturtur.",
        "Esc oyunu duraklatır: oradan bölümü yeniden başlatabilir ya da garaja dönebilirsin.",
        "Araba güç kaybetmeye başlayınca nitro (N) uzun bir kaymayı sürdürür.",
    ];

    public static readonly Color Page = new(0.045f, 0.05f, 0.065f, 1f);

    public static void Register() => Templates.Register(Loading.Template, Build);

    private static SceneObject Build()
    {
        var root = new SceneObject(Loading.Template) { Tag = Names.Loading };
        var rect = root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var loading = root.AddComponent<Loading>();

        var page = UiFactory.Stretched(rect, "Sayfa").SceneObject.AddComponent<Image>();
        page.Color = Page;
        loading.Sayfa = page;
        Title(page);

        var yazi = UiFactory.Label(page, "Yazi", "Loading %000", new Vector2(0f, -40f), new Vector2(600f, 40f), fontSize: 28f);
        yazi.Color = UiTheme.Text;
        loading.Yazi = yazi;
        loading.Bar = UiFactory.Gauge(page, "Progress", new Vector2(0f, -82f), new Vector2(560f, 12f));

        var tip = UiFactory.Label(page, "Tip", "", new Vector2(0f, 70f), new Vector2(960f, 60f), new Vector2(0.5f, 0f), UiTheme.SmallFontSize);
        tip.Color = UiTheme.TextDim;
        tip.Wrap = true;
        loading.Tip = tip;
        loading.Tips = Tips;
        loading.TipsAlternative = TipsTurkish;

        var failure = UiFactory.Panel(page, "Failure", new Vector2(0f, -60f), new Vector2(680f, 190f));
        var message = UiFactory.Label(failure, "Message", "", new Vector2(0f, 40f), new Vector2(640f, 60f), fontSize: 26f);
        var back = UiFactory.Button(failure, "Back to the garage", "Back to the garage", new Vector2(0f, -45f), new Vector2(320f, 54f),
            onClick: loading.GoBack);
        loading.Failure = failure.SceneObject;
        loading.FailureText = message;
        loading.FailureButton = back.SceneObject;
        loading.BackCaption = back.GetComponentInChildren<Label>();
        failure.SceneObject.SetActive(false);
        return root;
    }

    /// <summary>The game's name with an accent stroke under it; the loading page and the scene covers share it.</summary>
    internal static void Title(Component parent, float y = 90f)
    {
        var name = UiFactory.Label(parent, "Title", "SIDEWAYS", new Vector2(0f, y), new Vector2(800f, 100f), fontSize: 84f);
        name.Bold = true;
        name.Color = UiTheme.Text;
        var stroke = UiFactory.Image(parent, "Stroke", UiTheme.Accent, new Vector2(0f, y - 52f), new Vector2(220f, 5f), cornerRadius: 2.5f);
        stroke.RaycastTarget = false;
    }

    /// <summary>
    /// A page like the loading screen's that covers a scene's first frames and is hidden 0.2 s after the scene
    /// starts (<see cref="Kapat"/>), so the change from the loading screen to the new scene never flashes.
    /// </summary>
    public static SceneObject Cover()
    {
        var root = new SceneObject("Cover");
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>().SortOrder = SortOrder - 1;
        var page = UiFactory.Stretched(root.GetComponent<RectTransform>()!, "Page").SceneObject.AddComponent<Image>();
        page.Color = Page;
        Title(page);
        root.AddComponent<Kapat>();
        return root;
    }
}
