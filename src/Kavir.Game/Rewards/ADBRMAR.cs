using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Physics;
using Kavir.Engine.Rendering;
using Kavir.Engine.UI;
using Kavir.Game.Account;
using Kavir.Game.Core;

namespace Kavir.Game.Rewards;

/// <summary>
/// The promotional billboards: fetches the banner record when the scene starts, puts its picture on the material
/// all billboards share, and opens the promotion's link when the player clicks one of them.
/// </summary>
public sealed class ADBRMAR : Component
{
    /// <summary>Address of the banner record.</summary>
    public string jU = "";
    /// <summary>The promotion's link; empty until the record has arrived.</summary>
    public string lnkU = "";
    /// <summary>The billboard surfaces; each has a collider to be clickable.</summary>
    public List<GameObject> CObj = new();
    /// <summary>The material all billboards share; its picture becomes the downloaded one.</summary>
    public Material? mat;

    /// <summary>The banner record as the server sends it.</summary>
    public sealed class JSDT
    {
        /// <summary>The address of the banner's picture.</summary>
        public string img_url = "";
        /// <summary>The promotion's link.</summary>
        public string lnk_url = "";

        public static JSDT? FromJson(string? text) =>
            BannerReply.Parse(text) is { } r ? new JSDT { img_url = r.img_url, lnk_url = r.lnk_url } : null;
    }

    protected override void Start()
    {
        B1();
        if (mat is null) return;
        foreach (var o in CObj)
            if (o?.GetComponent<MeshRenderer>() is { } r) r.Material = mat;
    }

    /// <summary>Fetches the banner record, then its picture.</summary>
    public void B1()
    {
        if (string.IsNullOrEmpty(jU)) return;
        Then(OnlineClient.Of(this).SendAsync(GameRequests.Banner(jU)), outcome =>
        {
            if (!outcome.IsSuccess)
            {
                Log.Info("Banner: " + outcome.Error);
                return;
            }
            if (JSDT.FromJson(outcome.Text) is not { } record)
            {
                Log.Info("Banner: the reply is not a JSON object: " + outcome.Text);
                return;
            }
            lnkU = record.lnk_url ?? "";
            D1(record.img_url);
        });
    }

    /// <summary>Downloads the picture and puts it on the shared material; on failure the billboards keep their look.</summary>
    public void D1(string imgUrl)
    {
        if (string.IsNullOrEmpty(imgUrl)) return;
        Then(OnlineClient.Of(this).SendAsync(GameRequests.Picture(imgUrl)), outcome =>
        {
            if (!outcome.IsSuccess || !PngPicture.TryRead(outcome.Bytes, "banner", out var picture, out var error))
            {
                Log.Info("Banner picture: " + (outcome.IsSuccess ? "" : outcome.Error));
                return;
            }
            if (mat is not null) mat.Picture = picture;
        });
    }

    protected override void Update()
    {
        // A click on a widget is the widget's; only clicks that reach the 3D scene can hit a billboard.
        if (Input.GetMouseButtonDown(0) && !Runtime.UI.PointerOverUI)
        {
            var p = Input.MousePosition;
            C1(new Vector3(p.X, p.Y, 0));
        }
        if (Input.TouchCount > 0 && Input.Touches[0].Phase == Engine.Input.TouchPhase.Began)
        {
            var t = Input.Touches[0].Position;
            C1(new Vector3(t.X, t.Y, 0));
        }
    }

    /// <summary>A click at a screen point: opens the link when it lands on a billboard after the record arrived.</summary>
    public void C1(Vector3 ip)
    {
        var camera = Runtime.UI.MainCamera();
        if (camera is null) return;
        var ray = camera.ScreenPointToRay(new Vector2(ip.X, ip.Y), Runtime.ScreenWidth, Runtime.ScreenHeight);
        if (Runtime.Physics.Raycast(ray) is not { } hit) return;
        foreach (var o in CObj)
            if (ReferenceEquals(hit.Collider.GameObject, o) && !string.IsNullOrEmpty(lnkU))
                Services.Shell.OpenUrl(lnkU);
    }
}
