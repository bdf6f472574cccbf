namespace Sideways.Engine;

public enum AdPosition { Top, Bottom }

/// <summary>A banner's size in reference-canvas pixels.</summary>
public readonly record struct AdSize(float Width, float Height)
{
    /// <summary>The network's standard banner: a strip across the 1280 x 720 reference canvas.</summary>
    public static readonly AdSize Banner = new(1280f, 64f);
}

/// <summary>An ad request, optionally carrying one targeting keyword.</summary>
public sealed class AdRequest
{
    public AdRequest(string? keyword = null) { Keyword = keyword; }

    public string? Keyword { get; }
}

/// <summary>Why a load or a show failed: a short message and a full text with the code and the ad unit.</summary>
public sealed class AdError
{
    public AdError(int code, string message, string adUnitId)
    {
        Code = code;
        Message = message;
        AdUnitId = adUnitId;
        FullText = $"Code: {code}, Message: {message}, Ad unit: {adUnitId}";
    }

    public const int NoFillCode = 3;
    public const int ShowFailedCode = 4;
    public const int AlreadyUsedCode = 5;

    public int Code { get; }
    public string Message { get; }
    public string AdUnitId { get; }
    public string FullText { get; }

    public override string ToString() => FullText;
}

/// <summary>What a rewarded ad pays when it was watched to the end.</summary>
public readonly record struct Reward(string Type, double Amount);

/// <summary>Where the built-in network's creatives put their parts, in reference pixels (for layout checks).</summary>
public static class AdLayout
{
    /// <summary>The full-screen ad's picture: its centre's offset from the screen's centre (y up) and its size.</summary>
    public static readonly System.Numerics.Vector2 PictureOffset = new(0f, 70f), PictureArea = new(720f, 360f);

    /// <summary>The "Ad" badge at the right end of a banner: its inset from the right edge and its size.</summary>
    public const float BannerBadgeInset = 24f;
    public static readonly System.Numerics.Vector2 BannerBadgeSize = new(84f, 28f);
}
