using System.Net.Http.Json;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>
/// House banners from the archive: a featured play or the club's announcement, fetched from the archive's
/// banner endpoint and shown in a 320 × 50 strip at the bottom of the screen.
/// </summary>
public sealed class BannerArchive(World _world) : IBannerService
{
    private readonly HttpClient m_http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private readonly CancellationTokenSource m_stop = new();
    private string m_strAppId = "";

    public void Initialize(string _strAppId) => m_strAppId = _strAppId;

    public IBannerView CreateBanner(string _strAdUnitId, int _nWidth, int _nHeight)
    {
        var canvas = _world.Find("Canvas") ?? _world.CreateNode("Canvas");
        var node = _world.CreateNode("Banner", canvas);
        // drawn over the editing screen but under every panel and screen opened over it
        if (_world.Find("Canvas/NewUI") is { } screen)
            node.SetSiblingIndex(screen.SiblingIndex + 1);
        var rect = node.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(_nWidth, _nHeight);
        // just above the bar along the bottom, so it covers none of its buttons
        rect.AnchoredPosition = new Vector2(0, BarTop());
        // a strip to read, not a button: pointers pass through it to the board
        var image = node.AddComponent<UiImage>();
        image.Color = new Color(0.12f, 0.16f, 0.2f, 0.92f);
        image.RaycastTarget = false;
        var text = _world.CreateNode("Text", node);
        text.AddComponent<RectTransform>().Stretch(8, 4, 8, 4);
        var label = text.AddComponent<UiLabel>();
        label.FontSize = 16;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        var view = node.AddComponent<BannerView>();
        view.Bind(this, _strAdUnitId, image, label, _world.Platform.DeviceUniqueId);
        return view;
    }

    /// <summary>The top of the bottom bar (its height and the gap under it), 0 without one.</summary>
    private static float BarTop() =>
        NewUIController.instance?.rtTrContents is { } bar ? bar.AnchoredPosition.Y + NewUIController.instance.fOriginBottom + 6 : 0;

    public int AdaptiveHeight(int _nScreenWidth) => _nScreenWidth >= 728 ? 90 : _nScreenWidth >= 468 ? 60 : 50;

    private sealed record BannerAd([property: JsonPropertyName("text")] string? strText);

    /// <summary>The banner's text from the archive, or null when there is none to be had.</summary>
    internal async Task<string?> FetchAsync(string _strAdUnitId)
    {
        if (ArchiveSession.Address is not { } address)
            return null;
        try
        {
            var url = new Uri(address, $"banner?app={Uri.EscapeDataString(m_strAppId)}&unit={Uri.EscapeDataString(_strAdUnitId)}");
            return (await m_http.GetFromJsonAsync<BannerAd>(url, m_stop.Token))?.strText;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or JsonException or OperationCanceledException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        m_stop.Cancel();
        m_http.Dispose();
        m_stop.Dispose();
    }
}

/// <summary>The banner strip: each loaded request fetches a banner; the text it brings is shown on the next frame.</summary>
public sealed class BannerView : Component, IBannerView
{
    private BannerArchive? m_service;
    private string m_strAdUnitId = "";
    private string m_strDevice = "";
    private UiLabel? m_txtText;
    private UiImage? m_imgStrip;
    private volatile string? m_strArrived;
    private int m_nRequests;

    public int nRequests => m_nRequests;

    /// <summary>The text on the strip now.</summary>
    public string Text => m_txtText?.Text ?? "";

    /// <summary>The strip shows once a banner's text has come: an empty strip says nothing.</summary>
    internal void Bind(BannerArchive _service, string _strAdUnitId, UiImage _strip, UiLabel _label, string _strDevice)
    {
        m_service = _service;
        m_imgStrip = _strip;
        _strip.Enabled = false;
        m_strAdUnitId = _strAdUnitId;
        m_txtText = _label;
        m_strDevice = _strDevice;
    }

    public void LoadAd(BannerRequest _request)
    {
        Interlocked.Increment(ref m_nRequests);
        Node.SetActive(true);
        if (m_service is not { } service)
            return;
        var test = _request.astrTestDevices.Contains(m_strDevice);
        _ = Task.Run(async () =>
        {
            if (await service.FetchAsync(m_strAdUnitId) is { } text)
                m_strArrived = test ? "Test banner: " + text : text;
        });
    }

    public void Hide() => Node.SetActive(false);

    protected override void Update()
    {
        if (m_strArrived is { } text && m_txtText is not null)
        {
            m_strArrived = null;
            m_txtText.Text = text;
            if (m_imgStrip is not null)
                m_imgStrip.Enabled = true;
        }
    }
}
