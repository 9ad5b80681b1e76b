using System.Numerics;
using Kavir.Engine.Rendering;

namespace Kavir.Engine.UI;

/// <summary>Clicking on a scene object or widget that has this.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(Vector2 screenPosition);
}
