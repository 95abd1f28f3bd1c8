/*
 * Covers sub views, which load a template like other views but stay out of the manager's view
 * lists and get no parent on opening. Each test makes a view with a helper that records its
 * events, opens it, steps frames until the load settles and compares the recorded events in order.
 * Take is used between phases, so each comparison covers the events since the previous one.
 */
using Kiln.Tests.Support;
using Kiln.UI;

namespace Kiln.Tests.UI.SubView;

[Collection(ResourceCollection.Name)]
public sealed class UISViewTests : ViewTest
{
    [Fact]
    public void ASubViewLoadsOutsideTheManagerShowsHidesAndCloses()
    {
        var sub = Make<UISView>("Tab");
        sub.Open();
        sub.Open();
        StepUntil(() => sub.opened);

        Assert.Equal(["init Tab", "sub open Tab"], Take());
        Assert.Null(sub.transform!.parent);
        Assert.True(sub.canvas!.overrideSorting);
        Assert.NotNull(sub.graphicRaycaster);
        Assert.Empty(UI.viewList);
        Assert.Empty(UI.tempViewList);

        sub.Hide();
        // Show, Hide and Close are each called twice, and the expected list holds one event for
        // each pair.
        sub.Hide();
        Assert.False(sub.gameObject!.activeSelf);
        sub.Show();
        sub.Show();
        sub.Close();
        sub.Close();
        Assert.Equal(["hide Tab", "show Tab", "uninit Tab", "sub close Tab"], Take());
        Assert.False(sub.has);
    }

    [Fact]
    public void ASubViewOpenedTwiceLoadsOnceAndOneClosedWhileLoadingNeverOpens()
    {
        UIManager.debug = true;
        try
        {
            var sub = Make<UISView>("Once");
            sub.Open();
            sub.Open();
            // Both calls log stage 1, but one gets as far as stage 2: the second Open stops
            // because the view is already loading.
            Assert.Equal(1, Infos.Count(line => line.Contains("UISView OnOpen 2 Once")));
            Assert.Equal(2, Infos.Count(line => line.Contains("UISView OnOpen 1 Once")));
            sub.Close();
            // These frames give the abandoned load time to finish, so a late open event would show
            // up in the list.
            for (var i = 0; i < 10; i++)
                Step();
            Assert.Equal(["uninit Once", "sub close Once"], Take());
            Assert.Contains(Infos, line => line.Contains("UISView n:Once p:ui.ubos/Panel UnInit!"));
            Assert.Equal(Kiln.UI.UIViewStatus.Closed, sub.status);
        }
        finally
        {
            UIManager.debug = false;
        }
    }

    [Fact]
    public void ASubViewClosedFromItsInitGetsNoOpenEventAndAMissingTemplateIsAnError()
    {
        var sub = Make<UISView>("Shy");
        // This assignment takes the place of the recording init callback, so the expected list
        // starts with uninit. Closing here also has to suppress the open event that would follow.
        sub.onInit = () => sub.Close();
        sub.Open();
        StepUntil(() => sub.closed && Events.Count > 0);
        Assert.Equal(["uninit Shy", "sub close Shy"], Take());

        var ghost = Make<UISView>("Ghost", "Nothing");
        ghost.Open();
        StepUntil(() => ghost.closed);
        Assert.Equal(["UISView n:Ghost p:ui.ubos/Nothing Error!"], Errors);
        Assert.Empty(Events);
    }
}
