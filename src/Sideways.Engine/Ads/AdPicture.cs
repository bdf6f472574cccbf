using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// The picture of a promotion, built from plain UI shapes so it needs no image files: a car in its paint on
/// a road, or a level's skyline at dusk. Both variants are built once; showing a promotion only recolours them.
/// </summary>
internal sealed class AdPicture
{
    private static readonly Vector2 BottomLeft = Vector2.Zero;
    private readonly SceneObject car;
    private readonly SceneObject level;
    private readonly Image sky;
    private readonly Image body, cabin, nose;
    private readonly Image dusk, sun;
    private readonly Image[] towers = new Image[7];

    public AdPicture(RectTransform parent, Vector2 size)
    {
        float s = size.Y / 360f;
        Vector2 P(float x, float y) => new(x * s, y * s);

        sky = Box(parent, "Sky", new Color(0.55f, 0.70f, 0.86f), Vector2.Zero, size, 0f);
        Box(parent, "Horizon", new Color(0.78f, 0.84f, 0.9f), P(0, 110), new Vector2(size.X, 40 * s), 0f);
        Box(parent, "Road", new Color(0.22f, 0.23f, 0.25f), Vector2.Zero, new Vector2(size.X, 110 * s), 0f);
        for (float x = 20; x * s < size.X; x += 120)
            Box(parent, "Lane Mark", new Color(0.93f, 0.93f, 0.9f), P(x, 48), P(60, 6), 2f);

        // The car: body, cabin with its glass, wheels, lamps, drawn side-on facing right.
        car = UiFactory.Rect(parent, "Car", Vector2.Zero, size, BottomLeft).SceneObject;
        var c = car.GetComponent<RectTransform>()!;
        float cx = size.X / s / 2f - 200f;
        Box(c, "Shadow", new Color(0f, 0f, 0f, 0.35f), P(cx + 10, 62), P(390, 16), 8f);
        body = Box(c, "Body", Color.White, P(cx, 84), P(400, 78), 26f);
        cabin = Box(c, "Cabin", Color.White, P(cx + 90, 146), P(200, 66), 30f);
        Box(c, "Glass", new Color(0.12f, 0.16f, 0.22f, 0.95f), P(cx + 108, 156), P(164, 44), 18f);
        Box(c, "Pillar", new Color(0.05f, 0.05f, 0.06f), P(cx + 186, 156), P(10, 44), 0f);
        nose = Box(c, "Stripe", Color.White, P(cx + 20, 114), P(360, 10), 5f);
        Box(c, "Head Lamp", new Color(1f, 0.93f, 0.6f), P(cx + 376, 120), P(22, 14), 6f);
        Box(c, "Tail Lamp", new Color(0.9f, 0.15f, 0.12f), P(cx + 2, 122), P(16, 14), 5f);
        foreach (float wx in new[] { cx + 56, cx + 268 })
        {
            Box(c, "Tyre", new Color(0.06f, 0.06f, 0.07f), P(wx, 48), P(76, 76), 38f);
            Box(c, "Rim", new Color(0.72f, 0.74f, 0.78f), P(wx + 20, 68), P(36, 36), 18f);
        }

        // The level: a dusk sky, a low sun and a row of towers.
        level = UiFactory.Rect(parent, "Level", Vector2.Zero, size, BottomLeft).SceneObject;
        var l = level.GetComponent<RectTransform>()!;
        dusk = Box(l, "Dusk", Color.White, P(0, 110), new Vector2(size.X, size.Y - 110 * s), 0f);
        sun = Box(l, "Sun", new Color(1f, 0.86f, 0.5f), P(size.X / s * 0.68f, 170), P(110, 110), 55f);
        float[] heights = [150, 210, 120, 250, 170, 200, 130];
        float step = size.X / s / towers.Length;
        for (int i = 0; i < towers.Length; i++)
        {
            towers[i] = Box(l, "Tower", new Color(0.12f, 0.13f, 0.17f), P(i * step + 8, 110), P(step - 16, heights[i]), 4f);
            for (float wy = 130; wy < 110 + heights[i] - 20; wy += 34)
                Box(l, "Window", new Color(1f, 0.82f, 0.45f, 0.85f), P(i * step + 22, wy), P(step - 44, 12), 2f);
        }
    }

    public void Show(HouseAd ad)
    {
        bool isCar = ad.Picture == HouseAdPicture.Car;
        car.SetActive(isCar);
        level.SetActive(!isCar);
        if (isCar)
        {
            sky.Color = new Color(0.55f, 0.70f, 0.86f);
            body.Color = ad.Colour;
            cabin.Color = ad.Colour * 0.88f;
            nose.Color = Color.Lerp(ad.Colour, Color.White, 0.55f);
        }
        else
        {
            sky.Color = new Color(0.16f, 0.14f, 0.28f);
            dusk.Color = Color.Lerp(ad.Colour, new Color(0.3f, 0.18f, 0.35f), 0.45f);
            sun.Color = Color.Lerp(ad.Colour, new Color(1f, 0.95f, 0.7f), 0.6f);
        }
    }

    private static Image Box(Component parent, string name, Color colour, Vector2 position, Vector2 size, float radius)
    {
        var img = UiFactory.Image(parent, name, colour, position, size, BottomLeft, radius);
        img.RaycastTarget = false;
        return img;
    }
}
