using Vornata.Player.Commands.Scene2D;
using Vornata.Runtime.Render;

namespace Vornata.Player;

public partial class Scene2D
{
    /// <summary>One placed thing on the stage: its node tree, variables, draw order, tint and tap target.</summary>
    public class SceneObject
    {
        public readonly string objectID;
        public Dictionary<string, string> variables = new(StringComparer.Ordinal);
        public readonly ObjectRootNode root;
        public NodeDescription? description;
        public int order;
        public MoveObjectXY? placement;
        public Color color = Color.White;
        public Color baseColor = Color.White;
        public float saturation = 1f;
        public float baseSaturation = 1f;
        public string? clickTarget;
        /// <summary>The renderer of a running material transition, kept so depth and timeline starts reach it.</summary>
        public ObjectTransitionRenderer? transitionRenderer;
        public List<SetObjectVars> pendingObjectVars = new();
        internal bool updateFailureLogged;

        public SceneObject(string objectID, LayerRig rig)
        {
            this.objectID = objectID;
            root = new ObjectRootNode("Object<" + objectID + ">", rig);
        }

        public void SetVisible(bool visible) => root.SetVisible(visible);
        public bool IsVisible() => root.visible;
        public void Update(float dt) => root.Update(dt);

        public void SetZ(float z)
        {
            root.SetZ(z);
            transitionRenderer?.group?.SetZ(z);
        }

        /// <summary>Empties the tree; the record and its root stay usable for a later build.</summary>
        public void Destroy()
        {
            root.Destroy();
            DropTransitionRenderer();
        }

        internal void DropTransitionRenderer()
        {
            transitionRenderer?.Release();
            transitionRenderer = null;
        }
    }

    /// <summary>What a command list does with one object id: its description, variables and node ids.</summary>
    public class PreparedObject
    {
        public NodeDescription? description;
        public Dictionary<string, string> variables = new(StringComparer.Ordinal);
        public SortedSet<int> ids = new();
        public List<SetObjectVars> objectVars = new();
    }
}
