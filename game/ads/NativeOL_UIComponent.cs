using System.Numerics;
using Engine;
using VandrikMobileSDK;

namespace Vandrik.Game;

/// <summary>Where a native overlay ad sits on a screen. Template values only; no behaviour of its own.</summary>
public class NativeOL_UIComponent : Component
{
    public NativeOverlayPositionType position;
    public AdScreenType adScreenType;
    public Image? testImage;
    public Color defaultColor = Color.white;
    public List<Component> _compList = new();
    public float sizeX;
    public float sizeY;
    public float _anchorPosX;
    public float _anchorPosY;
    public Vector2 xLim;
    public Vector2 yLim;
    public bool isRendered;
}
