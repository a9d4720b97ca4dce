using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;

namespace Vornata.Player.Kestrin;

/// <summary>
/// The story canvas's raycaster: finds the controls under the pointer as usual and, once per click,
/// plays a copy of the tap effect where the reader touched the screen.
/// </summary>
public sealed class TapEffectRaycaster : UiRaycaster
{
    /// <summary>The program ships no tap effect; without one a tap plays nothing.</summary>
    public Actor? _tapEffect;
    public bool _tapEffectEnabled;
    /// <summary>The camera that turns the touch into a world point; the canvas's camera when not set.</summary>
    public Camera? _mainCamera;
    private float _lastClickTime;

    public override void Raycast(UiPointerEvent e, List<UiRaycastHit> results)
    {
        base.Raycast(e, results);
        // A press and the moves after it share a click time: one effect per click.
        if (e.ClickTime <= _lastClickTime) return;
        if (_tapEffectEnabled && _tapEffect is not null)
        {
            var cam = _mainCamera ?? Canvas?.Camera;
            var world = cam is not null ? cam.ScreenToWorldPoint(new Vector3(e.Position, 0)) : new Vector3(e.Position, 0);
            var effect = Actor.Copy(_tapEffect, Actor);
            effect.Transform.Position = world;
            var lp = effect.Transform.LocalPosition;
            effect.Transform.LocalPosition = new Vector3(lp.X, lp.Y, 1);
            SetLayer(effect, Actor.Layer);
            effect.SetActive(true);
        }
        _lastClickTime = e.ClickTime;
    }

    private static void SetLayer(Actor a, int layer)
    {
        a.Layer = layer;
        foreach (var c in a.Children) SetLayer(c, layer);
    }
}
