using System.Globalization;
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Game.Garage;

namespace Kavir.Game.Race;

/// <summary>Puts a floating name tag above the opponent car for the whole race.</summary>
public sealed class AINEMAR : Component
{
    /// <summary>Name of the tag made from the template.</summary>
    public const string TagName = "NameTag";
    /// <summary>The opponent car, taken at start.</summary>
    public GameObject? CAI;
    /// <summary>The name-tag template, an object with a 3D text label.</summary>
    public GameObject? TXTPB;
    /// <summary>Height of the tag above the car's origin.</summary>
    public float heightOffset = 2;
    /// <summary>The object the tag is moved under once placed; when none, the tag stays on the car.</summary>
    public GameObject? PO;
    /// <summary>The opponent's car list.</summary>
    public ACLMAR? ACLMAR;
    /// <summary>The tag made from the template.</summary>
    public GameObject? SPN;
    /// <summary>Not read.</summary>
    public List<string> ANE = new();
    /// <summary>The opponent's number, drawn at start.</summary>
    public int RND;
    /// <summary>The driver's name when the opponent is another player's run; the drawn name otherwise.</summary>
    public string? Driver;

    /// <summary>
    /// Adds the opponent's name tag to a race scene: the tag template (hidden) and the component. Without a
    /// holder the tag stays on the car and rides with it; with one it stays where it was placed.
    /// </summary>
    public static AINEMAR AddTo(Scene scene, ACLMAR opponents, GameObject? holder = null)
    {
        var template = scene.Create("NameTagTemplate");
        template.AddComponent(new TextLabel3D { Size = 0.45f, Color = Color.White, Background = Color.FromHex("#000000A0") });
        template.SetActive(false);
        return scene.Create("OpponentNameTag").AddComponent(new AINEMAR { TXTPB = template, PO = holder, ACLMAR = opponents });
    }

    protected override void Start()
    {
        CAI = ACLMAR?.Car;
        if (CAI is null) Log.Warn("AINEMAR: خودروی حریف پیدا نشد.");   // the opponent car was not found
        RND = Services.Random.Range(0, 1000000);
        After(1, LD);
        Every(1, 1, STNE);
    }

    /// <summary>Makes the tag above the car, then hands it to its holder keeping its place in the world.</summary>
    public void LD()
    {
        if (TXTPB is null || CAI is null) return;
        SPN = Runtime.Instantiate(TXTPB, CAI.Transform);
        SPN.Name = TagName;
        SPN.SetActive(true);
        SPN.Transform.LocalPosition = new Vector3(0, heightOffset, 0);
        if (PO != null) SPN.Transform.SetParent(PO.Transform, worldPositionStays: true);
    }

    /// <summary>Writes the opponent's name into the tag.</summary>
    public void STNE()
    {
        var label = SPN?.GetComponent<TextLabel3D>();
        if (label != null) label.Text = Driver ?? "Tarvolin" + RND.ToString(CultureInfo.InvariantCulture);
    }
}
