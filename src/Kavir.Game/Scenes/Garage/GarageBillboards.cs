using System.Numerics;
using Kavir.Engine;
using Kavir.Game.Rewards;

namespace Kavir.Game.Scenes;

/// <summary>Two promotional billboards in the showroom, on the walls the orbit camera faces first.</summary>
public sealed record GarageBillboards(ADBRMAR Banner) : IGaragePart
{
    public IReadOnlyList<GameObject> Panels => Array.Empty<GameObject>();

    public static GarageBillboards Build(GarageContext garage, Showroom room) => new(Billboards.Build(garage.Scene, room.Stage.Transform,
        garage.Settings.Server.Banner,
        [
            new Billboards.Spot(new Vector3(3.2f, 0.6f, -9.4f), 0),
            new Billboards.Spot(new Vector3(9.4f, 0.6f, -3.4f), -90),
        ]));
}
