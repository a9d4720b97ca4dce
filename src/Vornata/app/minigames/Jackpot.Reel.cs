/*
 * Lays out and moves one reel. Position is a fraction of a full turn, kept in [0, 1), and picture
 * i of n is centred when position equals i / n. Advance runs once a frame: it lets the reel's own
 * timeline write position and highlight, adds the free spin, then places the pictures. Jackpot
 * calls Spin when the result arrives, RollTo when a tap stops the reel, and Reset when the screen
 * starts.
 */
using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;
using Vornata.Runtime.UI;

namespace Vornata.Player.Kestrin;

public sealed partial class Jackpot
{
    /// <summary>
    /// A vertical loop of symbol pictures around the centre of its rect. It spins freely, then rolls one
    /// full turn onto its target with an elastic settle and a short pulse of the centred symbol.
    /// </summary>
    internal sealed class Reel
    {
        /// <summary>
        /// In the order of the textures, so an index here is also the symbol's index.
        /// </summary>
        public readonly UiImage[] images;
        public readonly UiRect rect;
        public float position;
        public float speed;
        /// <summary>
        /// The symbol the reel is rolling to or resting on, or -1 when none is chosen. Jackpot
        /// reads it to pick the next reel's symbol.
        /// </summary>
        public int symbol = -1;
        public float highlight = 1;
        public readonly Timeline timeline = new();

        public Reel(UiRect parent, Texture[] textures)
        {
            ArgumentNullException.ThrowIfNull(parent);
            images = new UiImage[textures.Length];
            for (var i = 0; i < textures.Length; i++)
            {
                var tex = textures[i];
                var a = new Actor(tex.Name) { Layer = parent.Actor.Layer };
                var r = a.AddBehavior<UiRect>();
                r.AnchorMin = r.AnchorMax = new Vector2(0.5f);
                r.SizeDelta = new Vector2(tex.Width, tex.Height);
                var img = a.AddBehavior<UiImage>();
                img.Sprite = JackpotLayout.CentredSprite(tex, 100f);
                img.RaycastTarget = false;
                a.SetParent(parent.Actor, keepWorldPosition: true);
                images[i] = img;
            }
            rect = parent;
            // A step of no time places the pictures before the first frame.
            Advance(0);
        }

        public void Advance(float dt)
        {
            // Runs first, so a roll's new position and highlight are used by the layout in the
            // same frame.
            timeline.Advance(dt);
            position = Wrap(position + speed * dt);
            var w = rect.Width;
            var n = images.Length;
            if (n == 0) return;
            var spacing = 0.8f * w;
            var length = n * spacing;
            for (var i = 0; i < n; i++)
            {
                var img = images[i];
                // The offset from the centre, wrapped to [-0.5, 0.5). With 8 pictures and position
                // 0.25, picture 2 gives 0 and picture 3 gives 0.125; at a width of 110 the loop is
                // 704 long, so picture 3 lies at y = 88.
                var p = Wrap((float)i / n - position + 0.5f) - 0.5f;
                var y = p * length;
                var own = img.Rect.Width;
                // Fits the picture to 70% of the reel's width: 0.7 * 110 / 96 is about 0.8. A
                // picture without width keeps scale 1 instead of dividing by zero.
                var s = own > 0 ? 0.7f * w / own : 1f;
                if (MathF.Abs(y) < 0.3f * spacing) s *= highlight;
                // Anchored at the centre of the reel, so the layout puts the picture at (0, y) too.
                img.Rect.AnchoredPosition = new Vector2(0, y);
                img.Transform.LocalScale = new Vector3(s, s, 1);
            }
        }

        public void Reset()
        {
            timeline.Clear();
            position = 0;
            speed = 0;
            symbol = -1;
            highlight = 1;
            Advance(0);
        }

        public void Spin(float value)
        {
            symbol = -1;
            speed = value;
        }

        public void RollTo(int index, Action? onSet)
        {
            // Advance adds speed after the timeline has set the position, so any speed left over
            // would push the reel off its target.
            speed = 0;
            symbol = index;
            var target = images.Length > 0 ? (float)index / images.Length : 0f;
            timeline.Clear();
            // For index 3 of 8 the value runs from 0 to 1.375, which wraps to 0.375: one full turn
            // and then the target. The elastic overshoot wraps the same way.
            timeline.AddLerp(null, 0, 1f, Timeline.Easing.OutElastic, e => SetPosition((target + 1) * e), 0);
            timeline.AddLerp(null, 1f, 0.2f, Timeline.Easing.InQuad, e => highlight = 1 + 0.1f * e, 0);
            // Called at the peak of the pulse, 0.4 seconds before IsRolling turns false.
            timeline.AddEvent(null, 1.2f, _ => onSet?.Invoke());
            timeline.AddLerp(null, 1.2f, 0.4f, Timeline.Easing.OutQuad, e => highlight = 1 + 0.1f * (1 - e), 0);
        }

        public void SetPosition(float value) => position = Wrap(value);

        public bool IsRolling() => timeline.GetRemainingTime() > 0;

        /// <summary>
        /// Floor also brings negative values into range: -0.25 becomes 0.75.
        /// </summary>
        private static float Wrap(float v) => v - MathF.Floor(v);
    }
}
