/*
 * Drives the billboard advert over fake HTTP: the banner fetches a JSON record, then the picture
 * it names, and puts that picture on the material its billboards share, while a click on a board
 * opens the record's link. The click tests build a Rig with a scripted server, call Settle so the
 * replies arrive, click through the camera and read the opened addresses from the in-memory shell.
 * Before Settle the banner has no link to open. A last theory hands bad bytes straight to the PNG
 * reader.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Engine.Services;
using Kavir.Game.Rewards;

namespace Kavir.Game.Tests.Rewards;

public class BannerTests
{
    const string Record = "http://127.0.0.1:9/banner", Picture = "http://127.0.0.1:9/banner.png";

    sealed class Rig
    {
        public readonly FakeHttp Http = new();
        public readonly GameRuntime Runtime;
        public ADBRMAR Banner = null!;
        public GameObject Crate = null!;

        public Rig(Func<FakeHttpRequest, HttpOutcome> server)
        {
            // The reply is an already completed task, yet the banner acts on it only once Settle
            // has run the runtime; the first test relies on this to click before the record is in.
            Http.Handler = r => Task.FromResult(server(r));
            Runtime = Headless.Runtime(Headless.Services(http: Http));
            Runtime.RegisterScene("Strip", scene =>
            {
                var cam = scene.Create("Camera");
                cam.AddComponent<Camera>();
                cam.Transform.Position = new Vector3(0, 2.6f, -10);
                Banner = Billboards.Build(scene, scene.Create("Stage").Transform, Record,
                    [new Billboards.Spot(new Vector3(-3, 0, 0), 0), new Billboards.Spot(new Vector3(3, 0, 0), 0)]);
                Crate = scene.Create("Crate");
                Crate.Transform.Position = new Vector3(0, 2.6f, 5);
                // Centred at y 2.6, the box reaches from y -7.4 to 12.6 behind the boards, so a
                // click 3 above its centre still hits it.
                Crate.AddComponent(new Engine.Physics.BoxCollider { Size = new Vector3(20, 20, 0.5f) });
            });
            Runtime.LoadScene("Strip");
        }

        public MemoryShell Shell => (MemoryShell)Runtime.Services.Shell;

        public void Settle() => Clock.Drain(Runtime, waitMs: 10);

        /// <summary>Clicks where a world point lands on screen.</summary>
        public void ClickAt(Vector3 world)
        {
            // Projects the point with the main camera and calls the banner's click method directly
            // with the pixel position, bypassing the input system.
            var cam = Runtime.UI.MainCamera()!;
            var (screen, _) = cam.WorldToScreenPoint(world, Runtime.ScreenWidth, Runtime.ScreenHeight);
            Banner.C1(new Vector3(screen, 0));
        }

        public Vector3 Face(int i) => Banner.CObj[i].Transform.Position;
    }

    /// <summary>
    /// With picture false the second arm does not match and the picture request falls through to
    /// the 404, while the record still arrives with its link.
    /// </summary>
    static HttpOutcome Serve(FakeHttpRequest r, string link = "https://example.org/promo", bool picture = true) => r.Url switch
    {
        Record => HttpOutcome.Ok(200, $"{{\"img_url\":\"{Picture}\",\"lnk_url\":\"{link}\"}}"),
        Picture when picture => HttpOutcome.Ok(200, "", RewardKit.Png(8, 4, 200, 40, 10)),
        _ => HttpOutcome.HttpError(404, "no"),
    };

    [Fact]
    public void AClickOnABillboardOpensTheLinkAndEveryBillboardShowsThePicture()
    {
        var rig = new Rig(r => Serve(r));
        var own = rig.Banner.mat!.Picture;
        rig.ClickAt(rig.Face(0));
        Assert.Empty(rig.Shell.OpenedUrls);                    // the record has not arrived yet
        rig.Settle();
        rig.ClickAt(rig.Face(1));
        Assert.Equal(["https://example.org/promo"], rig.Shell.OpenedUrls);
        var picture = rig.Banner.mat!.Picture!;
        Assert.NotSame(own, picture);
        Assert.Equal((8, 4), (picture.Width, picture.Height));
        Assert.Equal(Color.FromBytes(200, 40, 10), picture.GetPixel(3, 3));
        // Compares identity, not looks: the boards hold the same material object, so one picture
        // change reaches them together.
        Assert.All(rig.Banner.CObj, o => Assert.Same(rig.Banner.mat, o.GetComponent<MeshRenderer>()!.SharedMaterial));
    }

    [Fact]
    public void AClickOnAnythingElseOpensNothing()
    {
        var rig = new Rig(r => Serve(r));
        rig.Settle();
        rig.ClickAt(rig.Crate.Transform.Position + new Vector3(0, 3, 0));
        rig.Banner.C1(new Vector3(5, 5, 0));                   // the sky
        Assert.Empty(rig.Shell.OpenedUrls);
    }

    [Fact]
    public void AnEmptyLinkShowsThePictureAndOpensNothing()
    {
        var rig = new Rig(r => Serve(r, link: ""));
        rig.Settle();
        rig.ClickAt(rig.Face(0));
        Assert.Empty(rig.Shell.OpenedUrls);
        Assert.Equal(8, rig.Banner.mat!.Picture!.Width);
    }

    /// <summary>
    /// The link and the picture fail separately. A record that is not JSON gives neither, so the
    /// click opens nothing; when only the picture fails, the link is already known and the click
    /// opens one address.
    /// </summary>
    [Theory]
    [InlineData("not json", true)]
    [InlineData("picture fails", false)]
    public void AFailedFetchKeepsTheBillboardsOwnLook(string what, bool linkDead)
    {
        var rig = new Rig(r => what == "not json" && r.Url == Record ? HttpOutcome.Ok(200, "<html>") : Serve(r, picture: false));
        var own = rig.Banner.mat!.Picture;
        rig.Settle();
        Assert.Same(own, rig.Banner.mat!.Picture);
        rig.ClickAt(rig.Face(0));
        Assert.Equal(linkDead ? 0 : 1, rig.Shell.OpenedUrls.Count);
    }

    /// <summary>
    /// TryRead has to report bad data by returning false; an exception on these short arrays would
    /// fail the test.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 })]
    public void PicturesThatAreNoPngAreRefused(byte[] bytes) => Assert.False(PngPicture.TryRead(bytes, "x", out _, out _));
}
