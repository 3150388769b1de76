/*
 * Checks the pop-up queue: one pop-up is active at a time, those of one class are used up before
 * the next class has its turn, and the shared background stays lit until the queue is empty.
 */
using Velkars.UI;

namespace Velkars.Tests.UI;

public class NotificationQueueTests : UIWorld
{
    private NotificationGui Queue => Root.Resolve<NotificationGui>()!;

    [Fact]
    public void Pop_ups_show_one_at_a_time_per_class_then_the_next_class()
    {
        PopUpA a1 = Queue.Show<PopUpA>()!, a2 = Queue.Show<PopUpA>()!, a3 = Queue.Show<PopUpA>()!;
        PopUpB b = Queue.Show<PopUpB>()!;
        CanvasGroupFader background = Gui.PopUpBackgroundInstance!;
        Assert.True(a1.GameObject.ActiveSelf);
        Assert.False(a2.GameObject.ActiveSelf || a3.GameObject.ActiveSelf || b.GameObject.ActiveSelf);
        Assert.Same(Gui.PopUpCanvas.Transform, a2.Transform.Parent);
        // The active pop-up still counts as queued and stands last, behind those waiting.
        Assert.Equal(new[] { a2, a3, a1 }, Queue.GetQueued<PopUpA>());
        Assert.Equal(1, background.TargetAlpha);

        Queue.Close(a1);
        Assert.True(a2.GameObject.ActiveSelf);
        Queue.Close(a2);
        Queue.Close(a3);
        Assert.True(b.GameObject.ActiveSelf);
        Assert.Equal(1, background.TargetAlpha);
        Assert.Empty(Queue.GetQueued<PopUpA>());

        Queue.Close(b);
        Assert.Null(Queue.ActiveScreen);
        Assert.Equal(0, background.TargetAlpha);
        // Index 0 puts the faded background behind its siblings.
        Assert.Equal(0, background.Transform.GetSiblingIndex());
    }

    [Fact]
    public void A_shown_pop_up_destroyed_elsewhere_lets_the_next_one_show()
    {
        PopUpA first = Queue.Show<PopUpA>()!;
        PopUpA second = Queue.Show<PopUpA>()!;
        Velkars.Engine.Core.EngineObject.DestroyImmediate(first.GameObject);
        // Destroying the object bypasses Queue.Close, so the queue is asked to move on and must
        // step over the dead entry.
        Queue.ShowNext(typeof(PopUpA));
        Assert.True(second.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_missing_template_queues_nothing()
    {
        // The test class itself serves as a type with no screen template.
        Assert.Null(Queue.Show(typeof(NotificationQueueTests)));
        Assert.Contains("Cannot find screen NotificationQueueTests", Errors);
        Assert.Null(Queue.ActiveScreen);
    }
}
