using System.Numerics;
using Kavir.Engine;
using Kavir.Game.Rewards;

namespace Kavir.Game.Scenes;

/// <summary>Two promotional billboards in the showroom: on the two walls the orbit camera faces first.</summary>
public sealed record GarageBillboards(ADBRMAR Banner) : IGaragePart
{
    public IReadOnlyList<GameObject> Panels => Array.Empty<GameObject>();

    public static GarageBillboards Build(GarageContext garage, Showroom room) => new(Billboards.Build(garage.Scene, room.Stage.Transform,
        garage.Settings.Server.Banner,
        [
            new Billboards.Spot(new Vector3(9.3f, -1f, -3.2f), -90, 0.9f),
            new Billboards.Spot(new Vector3(-2f, -0.5f, -9.3f), 0, 0.9f),
        ]));
}
