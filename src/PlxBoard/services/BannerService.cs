namespace PlxBoard;

/// <summary>An ad request: the devices that are to get test ads.</summary>
public sealed record BannerRequest(IReadOnlyList<string> astrTestDevices);

/// <summary>A banner at the bottom of the screen.</summary>
public interface IBannerView
{
    /// <summary>Requests loaded into it so far.</summary>
    int nRequests { get; }

    void LoadAd(BannerRequest _request);

    void Hide();
}

/// <summary>The advertising SDK: initialised with the application id, it makes banners.</summary>
public interface IBannerService : IDisposable
{
    void Initialize(string _strAppId);

    IBannerView CreateBanner(string _strAdUnitId, int _nWidth, int _nHeight);

    /// <summary>Height of the adaptive banner for the screen's width, in pixels.</summary>
    int AdaptiveHeight(int _nScreenWidth);
}
