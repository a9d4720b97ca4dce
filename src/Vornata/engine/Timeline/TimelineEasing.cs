/*
 * Names the curves that AddLerp's easing overload resolves through GetCurve; a null curve leaves
 * the lerp's progress linear.
 */
namespace Vornata.Player;

public sealed partial class Timeline
{
    /// <summary>Easing curves of timed changes; the numbers are stored in command data.</summary>
    public enum Easing
    {
        Linear = 0,
        InQuad = 1,
        OutQuad = 2,
        InOutQuad = 3,
        InCubic = 4,
        OutCubic = 5,
        InOutCubic = 6,
        InExpo = 7,
        OutExpo = 8,
        InOutExpo = 9,
        InBack = 10,
        OutBack = 11,
        InOutBack = 12,
        InSine = 13,
        OutSine = 14,
        InOutSine = 15,
        InElastic = 16,
        OutElastic = 17,
        InOutElastic = 18,
        InBounce = 19,
        OutBounce = 20,
        InOutBounce = 21,
        /// <summary>
        /// A new curve needs an unused number; renumbering existing ones would make stored commands
        /// select a different curve.
        /// </summary>
        Spring = 22,
    }
}
