/*
 * Ties a layer's root transform to an orthographic camera, so that what sits under the root can be
 * placed in canvas units. The constructor creates the root and lays it out at once. Relayout reads
 * the stage's canvas size and the camera's view at the moment of the call, so it has to run again
 * after either changes. Destroy clears the root, after which Relayout and SetZ do nothing.
 */
using System.Numerics;
using Vornata.Runtime.Core;
using Vornata.Runtime.Render;

namespace Vornata.Player;

public partial class Scene2D
{
    /// <summary>One scene layer: a root transform that maps the canvas onto the layer camera, and its tint.</summary>
    public class SceneLayer
    {
        public readonly string Name;
        public Actor? root;
        public readonly Camera? camera;
        private readonly Scene2D stage;
        public Color color = Color.White;
        public Color baseColor = Color.White;
        public float saturation = 1f;
        public float baseSaturation = 1f;

        public SceneLayer(Scene2D stage, string name, Camera? camera, Actor? parent)
        {
            this.stage = stage;
            Name = name;
            this.camera = camera;
            root = new Actor("layer<" + name + ">", parent);
            if (parent is not null) root.Layer = parent.Layer;
            Relayout();
        }

        /// <summary>The whole canvas height fills the camera's view, centred on it.</summary>
        public void Relayout()
        {
            var (w, h) = (stage.canvasWidth, stage.canvasHeight);
            if (camera is null || h == 0 || root is null) return;
            // With OrthographicSize 5 and a 1920 by 1080 canvas, s is 10 / 1080, about 0.00926,
            // and the root moves to about (-8.89, -5).
            var s = 2f * camera.OrthographicSize / h;
            root.Transform.LocalScale = new Vector3(s, s, 1);
            root.Transform.LocalPosition = new Vector3(-0.5f * s * w, -0.5f * s * h, root.Transform.LocalPosition.Z);
        }

        public void SetZ(float z)
        {
            if (root is null) return;
            var p = root.Transform.LocalPosition;
            root.Transform.LocalPosition = new Vector3(p.X, p.Y, z);
        }

        public void Destroy()
        {
            if (root is { IsDestroyed: false }) root.Destroy();
            root = null;
        }
    }
}
