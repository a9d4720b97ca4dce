using Vornata.Player.Commands.Scene2D;
using Vornata.Runtime.Render;

namespace Vornata.Player;

// The object commands that place, fill, reorder and make tappable the scene objects.
public partial class Scene2D
{
    public bool Apply(Timeline timeline, Command command, IResourceSource source)
    {
        resources = source;
        if (layerDescriptions is null || descriptions is null) return false;
        switch (command)
        {
            case AddObject c:
                timeline.AddEvent(c.id, c.condition, c.startTime, _ => AddObjectEvent(c, source));
                return true;
            case SetObjectVars c:
                timeline.AddEvent(c.id, c.startTime, _ => SetObjectVarsEvent(c, source));
                return true;
            case RemoveObject c:
                timeline.AddEvent(c.id, c.startTime, _ => FindObject(c.objectID)?.SetVisible(false));
                return true;
            case PushObjectFront c:
                timeline.AddEvent(c.id, c.startTime, _ =>
                {
                    var o = FindObject(c.objectID);
                    if (o is null) return;
                    o.order = objects!.Count;
                    UpdateDrawOrder();
                });
                return true;
            case SetObjectClickable c:
                timeline.AddEvent(c.id, c.startTime, _ =>
                {
                    var o = FindObject(c.objectID);
                    if (o is not null) o.clickTarget = c.nextID;
                });
                return true;
            default:
                return false;
        }
    }

    private void AddObjectEvent(AddObject c, IResourceSource source)
    {
        var o = FindObject(c.objectID);
        if (o is null) return;
        var d = FindDescription(c.descriptionID) ?? new PlaceholderDescription(c.descriptionID);
        if (!ReferenceEquals(d, o.description))
        {
            o.Destroy();
            o.description = d;
        }
        o.SetVisible(true);
        o.root.Reset();
        o.placement = new MoveObjectXY { x = 0, y = 0, scale = 1 };
        o.order = objects!.Count;
        UpdateDrawOrder();
        o.variables.Clear();
        BuildNode(source, o.description, o.root, o.variables);
        UpdateZORder(o.root, _objectZSpacing);
        o.color = o.baseColor = Color.White;
        o.saturation = o.baseSaturation = 1f;
        ApplyColor(o);
        o.root.SetVariables(o.variables);
        o.clickTarget = null;
    }

    private void SetObjectVarsEvent(SetObjectVars c, IResourceSource source)
    {
        var o = FindObject(c.objectID);
        if (o is null) return;
        if (c.variables is not null)
            foreach (var (k, v) in c.variables) o.variables[k] = v;
        o.root.SetVariables(o.variables);
        BuildNode(source, o.description, o.root, o.variables);
        UpdateZORder(o.root, _objectZSpacing);
        ApplyColor(o);
    }
}
