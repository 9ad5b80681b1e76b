using Kavir.Engine;
using Kavir.Engine.Audio;
using Kavir.Engine.UI;
using Kavir.Game.Core;

namespace Kavir.Game.Garage.Customizations;

/// <summary>
/// The garage's ride height editor: the slider sets the car on show's height, which is stored at once; the body
/// glides to it while the pneumatic sound plays.
/// </summary>
public sealed class USN : Component
{
    /// <summary>The ride-height slider.</summary>
    public Slider? SR;
    /// <summary>Glide speed of the body.</summary>
    public float SS = 5;
    /// <summary>The height the body glides to.</summary>
    public float TY;
    /// <summary>The car shop, for the car on show.</summary>
    public CRSMAR? CRS;
    /// <summary>The pneumatic sound.</summary>
    public AudioSource? PNU;

    protected override void Start()
    {
        LD();
        if (SR != null) SR.ValueChanged += OSVC;
    }

    /// <summary>The suspension data of the car on show, or none (with a warning).</summary>
    public SSN? GetCurrentSSN()
    {
        if (CRS == null || CRS.CROS == null || CRS.SINDX < 0 || CRS.SINDX >= CRS.CROS.Count)
        {
            Log.Warn("CRS یا CROS معتبر نیست یا ایندکس مشکل داره!");
            return null;
        }
        var car = CRS.CROS[CRS.SINDX];
        if (car == null)
        {
            Log.Warn(string.Format("آبجکت در CROS[{0}] نال هست!", CRS.SINDX));
            return null;
        }
        var ssn = car.GetComponent<SSN>();
        if (ssn == null) Log.Warn("آبجکت " + car.Name + " کامپوننت SSN را ندارد!");
        return ssn;
    }

    /// <summary>Loads the car on show's height into the slider (kept within the car's range).</summary>
    public void LD()
    {
        if (GetCurrentSSN() is not { } ssn || SR == null) return;
        var height = new ENMS(Services.Preferences).GetFloat(ssn.CKY + ssn.PKY, ssn.DV);
        SR.MinValue = ssn.MNV;
        SR.MaxValue = ssn.MXV;
        SR.Value = Math.Clamp(height, ssn.MNV, ssn.MXV);
        TY = SR.Value;
    }

    /// <summary>The slider moved: a new target, stored at once.</summary>
    public void OSVC(float value)
    {
        if (GetCurrentSSN() is not { } ssn) return;
        TY = value;
        var store = new ENMS(Services.Preferences);
        store.SetFloat(ssn.CKY + ssn.PKY, value);
        store.Save();
    }

    protected override void Update()
    {
        if (GetCurrentSSN() is not { } ssn) return;
        if (ssn.BDY == null)
        {
            Log.Warn("BDY روی " + ssn.GameObject.Name + " تنظیم نشده!");
            return;
        }
        var t = Math.Clamp(Time.DeltaTime * SS, 0f, 1f);
        var y = ssn.Height;
        y += (TY - y) * t;
        ssn.Place(y);
        if (MathF.Abs(ssn.Height - TY) > 0.01f)
        {
            if (PNU != null && !PNU.IsPlaying) PNU.Play();
        }
        else if (PNU != null && PNU.IsPlaying) PNU.Stop();
    }
}
