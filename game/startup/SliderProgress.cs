using Engine;

namespace Vandrik.Game;

/// <summary>Holds a progress slider and its label.</summary>
public class SliderProgress : Component
{
    public Slider? slider;
    public Label? text;
}
