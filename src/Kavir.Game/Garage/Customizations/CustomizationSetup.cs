using Kavir.Engine;
using Kavir.Game.Content;
using C = Kavir.Game.Content.Customizations;

namespace Kavir.Game.Garage.Customizations;

/// <summary>
/// Puts a car's customisations on its objects from the catalogue's customisation data: on a garage car the
/// selectors (with an item on every variant object), the colour, plate and ride-height data, for what the car
/// offers; on a car of another scene the loaders that dress its model as the player left it (or at random).
/// </summary>
public static class CustomizationSetup
{
    /// <summary>The garage side, for the car object at catalogue index <paramref name="index"/> and its model.</summary>
    public static void AddToGarageCar(GameObject car, int index, CarModel model)
    {
        var entry = Cars.All[index];
        var offer = C.All[index];
        var prefix = entry.KeyPrefix;
        var parts = model.Parts;

        void Items<T>(List<GameObject> variants, Func<int, T> make) where T : PartItem
        {
            for (var i = 0; i < variants.Count; i++)
            {
                var item = make(i);
                item.KYCR = prefix;
                variants[i].AddComponent(item);
            }
        }
        if (offer.Exhaust)
        {
            Items(parts.Exhausts, i => new IES { EXS_NM = C.ItemName("Exhaust", i), PRC = C.Price(index, i), ISTR = i == 0 });
            car.AddComponent(new SES { IT_NM_EXS_PRFS = C.ExhaustSlot, CRPRFS = prefix, EXS_ITM = parts.Exhausts });
        }
        if (offer.Hood)
        {
            Items(parts.Hoods, i => new IHD { HOD_NM = C.ItemName("Hood", i), PRC = C.Price(index, i), ISTR = i == 0 });
            car.AddComponent(new SHD { IT_NM_HOD_PRFS = C.HoodSlot, CRPRFS = prefix, HOD_ITM = parts.Hoods });
        }
        if (offer.Roof)
        {
            Items(parts.Roofs, i => new IRF { ROF_NM = C.ItemName("Roof", i), PRC = C.Price(index, i), ISTR = i == 0 });
            car.AddComponent(new SRF { IT_NM_ROF_PRFS = C.RoofSlot, CRPRFS = prefix, ROF_ITM = parts.Roofs });
        }
        if (offer.Spoiler)
        {
            Items(parts.Spoilers, i => new ISR { SIR_NM = C.ItemName("Spoiler", i), PRC = C.Price(index, i), ISTR = i == 0 });
            car.AddComponent(new SSR { IT_NM_SIR_PRFS = C.SpoilerSlot, CRPRFS = prefix, SIR_ITM = parts.Spoilers });
        }
        if (offer.Rims)
        {
            foreach (var (list, wheel) in new[] { (parts.RimsFrontRight, "FR"), (parts.RimsFrontLeft, "FL"), (parts.RimsRearRight, "RR"), (parts.RimsRearLeft, "RL") })
                Items(list, i => new IRG { RIG_NM = C.ItemName("Ring", i, wheel), PRC = C.WheelPrice(index, i), ISTR = i == 0 });
            car.AddComponent(new SRG
            {
                IT_NM_RIG_PRFS = C.RimSlot, CRPRFS = prefix,
                RIGFR_ITM = parts.RimsFrontRight, RIGFL_ITM = parts.RimsFrontLeft, RIGRR_ITM = parts.RimsRearRight, RIGRL_ITM = parts.RimsRearLeft,
            });
        }
        if (offer.BodyColor) car.AddComponent(new SCR { CPR = offer.ColorPrice.ToString(), CK = prefix, PK = C.BodyColorSuffix, DC = entry.Shape.Paint });
        if (offer.RimColor) car.AddComponent(new SRR { CPR = offer.RimColorPrice.ToString(), CK = prefix, PK = C.RimColorSuffix, DC = entry.Shape.Rim });
        if (offer.Plate)
            car.AddComponent(new SPE
            {
                NUMF = parts.FrontNumber, TXTF = parts.FrontText, TXTR = parts.RearText, NUMR = parts.RearNumber,
                NUMKY = C.PlateNumberSuffix, TXTKY = C.PlateTextSuffix, CKY = prefix,
            });
        if (offer.Suspension)
            car.AddComponent(new SSN
            {
                MNV = C.HeightMin, MXV = C.HeightMax, DV = C.HeightDefault, BDY = parts.Chassis, BaseY = parts.StandardRide,
                CKY = prefix, PKY = C.HeightSuffix,
            });
    }

    /// <summary>The loaders on a car object of another scene (its model is made below it when it first shows):
    /// the player's car wears what was fitted; the opponent (<paramref name="random"/>) random variants and the
    /// paint its scene gives it.</summary>
    public static void AddLoaders(GameObject car, int index, bool random)
    {
        var offer = C.All[index];
        // A kind the car does not offer stays at its standard variant, also at random.
        int Bound(bool offered, int designs) => offered ? designs : 1;
        car.AddComponent(new LES { PREFS = C.ExhaustSlot, ISRND = random, MXRND = Bound(offer.Exhaust, CarVariants.ExhaustDesigns.Length) });
        car.AddComponent(new LHD { PREFS = C.HoodSlot, ISRND = random, MXRND = Bound(offer.Hood, CarVariants.HoodDesigns.Length) });
        car.AddComponent(new LRF { PREFS = C.RoofSlot, ISRND = random, MXRND = Bound(offer.Roof, CarVariants.RoofDesigns.Length) });
        car.AddComponent(new LSR { PREFS = C.SpoilerSlot, ISRND = random, MXRND = Bound(offer.Spoiler, CarVariants.SpoilerDesigns.Length) });
        car.AddComponent(new LRG { PREFS = C.RimSlot, ISRND = random, MXRND = Bound(offer.Rims, CarVariants.RimDesigns.Length) });
        car.AddComponent(new LCR { PK = C.BodyColorSuffix, ISRND = random });
        if (!random)
        {
            car.AddComponent(new LRR { PK = C.RimColorSuffix });
            car.AddComponent(new LPE { NPE = C.PlateNumberSuffix, TPE = C.PlateTextSuffix });
            car.AddComponent(new LSN { PK = C.HeightSuffix });
        }
        // The parts will not change in this scene: merged into the body's meshes, last.
        car.AddComponent(new PartsBaker());
    }
}
