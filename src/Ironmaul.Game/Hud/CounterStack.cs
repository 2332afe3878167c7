using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>Stacks the shown counter panels from the top, so a level's counters sit together under the pause button.</summary>
public class CounterStack : Behaviour
{
    public float Top = 90f, Step = 58f, Left = 20f;

    protected override void OnAfterAnimation()
    {
        int row = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Owner;
            if (!child.ActiveSelf) continue;
            var e = child.GetComponent<UIElement>();
            if (e == null) continue;
            var want = new Vector2(Left, Top + row++ * Step);
            if (e.AnchoredPosition != want) e.AnchoredPosition = want;
        }
    }
}
