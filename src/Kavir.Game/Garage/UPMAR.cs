using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Audio;
using Kavir.Game.Core;

namespace Kavir.Game.Garage;

/// <summary>A car's upgrade configuration (key prefix, highest level, base price, key suffixes) with the storage
/// and price operations of its four upgrades.</summary>
public sealed class UPMAR : Component
{
    /// <summary>The car's key prefix (the same text as its PRFSMAR.KYS).</summary>
    public string AUE = "";
    /// <summary>Highest level of every upgrade of this car.</summary>
    public int MUL;
    /// <summary>Base price in banknotes.</summary>
    public int BSE;
    /// <summary>Key suffixes of the turbo, engine, nitro and weight levels.</summary>
    public string KT = "", KE = "", KN = "", KW = "";

    /// <summary>Stores a level and flushes the store at once.</summary>
    public void SU(string key, int level)
    {
        var store = new ENMS(Services.Preferences);
        store.SetInt(key, level);
        store.Save();
    }

    /// <summary>The stored level; 0 when absent.</summary>
    public int LU(string key) => new ENMS(Services.Preferences).GetInt(key, 0);

    /// <summary>Price of the next level: base × trunc(factor ^ level), the power in single precision.</summary>
    public int GUP(int level, int basePrice, int factor) => Price(level, basePrice, factor);

    public static int Price(int level, int basePrice, int factor) =>
        unchecked(basePrice * (int)MathF.Truncate(MathF.Pow(factor, level)));

    /// <summary>Plays a clip once at the world origin.</summary>
    public void PUS(AudioClip? clip)
    {
        if (clip != null) Runtime.Audio.PlayClipAtPoint(clip, Vector3.Zero);
    }
}
