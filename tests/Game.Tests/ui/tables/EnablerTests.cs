/*
 * Covers components that switch objects, controls, a canvas order or a template copy according to
 * event channels. The tests build a holder inactive, fill its serialized fields by name through
 * Set and only then activate it, so that registration finds complete wiring. They then change a
 * channel and read the state of the target. Delays and first-frame registration advance only when
 * the test steps the host.
 */
using Engine;
using Engine.UI;
using Fennick.Configs.Containers;
using Fennick.Game.Utils;
using Fennick.UI.Elements;
using Game.Tests.Events;
using SOEvents;

namespace Game.Tests.UI.Tables;

public class EnablerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    private static BoolEvent Channel(bool value)
    {
        // The value is set before anything listens, so a component has to read the channel's
        // current state when it registers and cannot wait for the next change.
        var channel = ConfigAsset.Create<BoolEvent>();
        channel.value = value;
        return channel;
    }

    [Fact]
    public void AnEnablerOnFalseSwitchesItsOwnObjectBackOn()
    {
        var channel = Channel(true);
        var obj = UiKit.Inactive("panel");
        // The enabler controls the object it sits on, with the meaning inverted: true switches it
        // off. It must stay registered while its own object is off, or the later false would go
        // unheard.
        obj.AddComponent<GOEnabler>().Set("m_Object", obj).Set("m_Event", channel).Set("m_ActivateOnFalse", true);
        obj.SetActive(true);
        Assert.False(obj.activeSelf);
        channel.value = false;
        Assert.True(obj.activeSelf);
    }

    [Fact]
    public void AnEnablerRegisteringOnItsFirstFrameLeavesTheEnableBeforeItAlone()
    {
        var channel = Channel(false);
        var target = new SceneObject("target");
        var obj = UiKit.Inactive("enabler");
        // With Start, registration waits for the first frame. Activation therefore leaves the
        // target on although the channel already holds false.
        var enabler = obj.AddComponent<GOEnabler>().Set("m_Object", target).Set("m_Event", channel).Set("m_RegisterIn", GOEnabler.ERegisterTime.Start);
        obj.SetActive(true);
        Assert.True(target.activeSelf);
        m_Host.Step();
        Assert.False(target.activeSelf);

        enabler.enabled = false;
        // Switched on by hand while the enabler is disabled, so that the next enable has something
        // to undo.
        target.SetActive(true);
        // Once the first frame has passed, enabling applies the channel at once, without another
        // step.
        enabler.enabled = true;
        Assert.False(target.activeSelf);
    }

    [Fact]
    public void ADelayedEnablerActivatesAfterItsDelayAndDeactivatesAtOnce()
    {
        var channel = Channel(false);
        var target = new SceneObject("target");
        var obj = UiKit.Inactive("enabler");
        obj.AddComponent<GODelayedEnabler>().Set("m_Object", target).Set("m_Event", channel).Set("m_DelayDuration", 0.5f);
        obj.SetActive(true);
        // Runs longer than the 0.5 s delay, to show that a channel starting at false schedules no
        // activation.
        m_Host.StepSeconds(0.6f);
        Assert.False(target.activeSelf);

        channel.value = true;
        // 0.4 s is short of the 0.5 s delay; the next 0.2 s bring the total to 0.6 s and the
        // target comes on.
        m_Host.StepSeconds(0.4f);
        Assert.False(target.activeSelf);
        m_Host.StepSeconds(0.2f);
        Assert.True(target.activeSelf);

        channel.value = false;
        Assert.False(target.activeSelf);
        // True, then false after 0.2 s: stays off.
        channel.value = true;
        m_Host.StepSeconds(0.2f);
        channel.value = false;
        // By now 0.8 s have passed since the true, well beyond the delay, so the false must have
        // cancelled the pending activation.
        m_Host.StepSeconds(0.6f);
        Assert.False(target.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEnablerWithoutAChannelLeavesItsObjectAlone(bool delayed)
    {
        var target = new SceneObject("target");
        var obj = UiKit.Inactive("enabler");
        // The delayed kind is held as a GOEnabler, so both run through the same steps and the same
        // OnRaise.
        GOEnabler enabler = delayed
            ? obj.AddComponent<GODelayedEnabler>().Set("m_Object", target).Set("m_DelayDuration", 0.5f)
            : obj.AddComponent<GOEnabler>().Set("m_Object", target);
        using var log = Log.Capture();
        obj.SetActive(true);
        m_Host.StepSeconds(1f);
        // Calls the handler directly, as a channel would. The second wait gives a delay started by
        // this call time to run out.
        enabler.OnRaise();
        m_Host.StepSeconds(1f);
        Assert.Empty(log.Errors);
        Assert.True(target.activeSelf);
    }

    [Fact]
    public void AListEnablerSwitchesEveryObject()
    {
        var channel = Channel(true);
        var objects = new[] { new SceneObject("a"), new SceneObject("b") };
        var obj = UiKit.Inactive("enabler");
        // With the meaning inverted, the initial true switches both objects off and the later
        // false switches them back on.
        obj.AddComponent<GOEnablerList>().Set("m_Event", channel).Set("m_Objects", objects).Set("m_ActivateOnFalse", true);
        obj.SetActive(true);
        Assert.All(objects, o => Assert.False(o.activeSelf));
        channel.value = false;
        Assert.All(objects, o => Assert.True(o.activeSelf));
    }

    [Fact]
    public void APairEnablerFollowsItsTwoChannelsOnly()
    {
        var on = ConfigAsset.Create<SOEvent>();
        var off = ConfigAsset.Create<Fennick.Configs.DataTypes.Events.GameEvent>();
        var obj = UiKit.Inactive("pair");
        // No target is set, so the pair acts on its own object. Activation alone changes nothing;
        // only the two channels do.
        obj.AddComponent<GOEnablerPair>().Set("m_EnableSOEvent", on).Set("m_DisableEvent", off);
        obj.SetActive(true);
        Assert.True(obj.activeSelf);
        off.Raise();
        Assert.False(obj.activeSelf);
        // The object is off at this point, so the enabling channel must still be heard while it is
        // inactive.
        on.Raise();
        Assert.True(obj.activeSelf);
    }

    [Fact]
    public void TheInstantiatorCreatesExactlyOneCopyOfTheChosenTemplate()
    {
        var templates = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            templates[i] = new SceneObject("template" + i);
            // The x position repeats the index, so a copy shows which template it came from.
            templates[i].transform.position = new System.Numerics.Vector3(i, 0f, 0f);
        }
        var container = ConfigAsset.Create<ObjectTemplateContainer>();
        container.Set("m_Data", templates);
        var index = ConfigAsset.Create<IntEvent>();
        index.value = 2;
        var obj = UiKit.Inactive("holder");
        obj.AddComponent<GOInstantiatorContainer>().Set("m_ObjectIndex", index).Set("m_ObjectTemplates", container);
        obj.SetActive(true);
        // The choice is made once, on activation. A later change of index must neither add a
        // second copy nor replace the first, so x stays 2.
        index.value = 0;
        Assert.Equal(1, obj.transform.childCount);
        Assert.Equal(2f, obj.transform.GetChild(0).position.X);
    }

    [Fact]
    public void ComponentButtonAndSelectorFollowTheirChannelsWhileEnabled()
    {
        var channel = Channel(true);
        var obj = UiKit.Inactive("controls", rect: true);
        var button = obj.AddComponent<Button>();
        var selector = obj.AddComponent<Selector>();
        var target = obj.AddComponent<Image>();
        obj.AddComponent<ButtonInteractable>().Set("m_Button", button).Set("m_Event", channel);
        // The selector is inverted, so one channel drives it opposite to the button and the image.
        obj.AddComponent<SelectorInteractable>().Set("m_Selector", selector).Set("m_Event", channel).Set("m_ActivateOnFalse", true);
        var mono = obj.AddComponent<MonoEnabler>().Set("m_Component", target).Set("m_EnabledEvent", channel);
        obj.SetActive(true);
        Assert.Equal((true, false, true), (button.interactable, selector.interactable, target.enabled));

        channel.value = false;
        Assert.Equal((false, true, false), (button.interactable, selector.interactable, target.enabled));

        // A disabled enabler misses the change to true; enabling it again must catch up from the
        // channel's current value.
        mono.enabled = false;
        channel.value = true;
        Assert.False(target.enabled);
        mono.enabled = true;
        Assert.True(target.enabled);
    }

    [Fact]
    public void TheSortOrderRisesWhileSetAndReturnsWhenCleared()
    {
        var channel = Channel(false);
        var obj = UiKit.Inactive("popup", rect: true);
        var canvas = obj.AddComponent<Canvas>();
        canvas.sortingOrder = 3;
        obj.AddComponent<CanvasSortOrderSet>().Set("m_SortOrder", 10).Set("m_Set", channel);
        obj.SetActive(true);
        // The first true stores the current order, 3, and then applies 10.
        channel.value = true;
        Assert.Equal(10, canvas.sortingOrder);
        canvas.sortingOrder = 4;
        // A repeated true while already set does nothing: it neither applies 10 again nor stores 4
        // as the order to return to.
        channel.value = true;
        Assert.Equal(4, canvas.sortingOrder);
        channel.value = false;
        // Clearing restores the 3 stored at the first true, not the 4 written in between.
        Assert.Equal(3, canvas.sortingOrder);
    }

    [Fact]
    public void LeftEmptyInTheEditorTheyTakeTheirOwnObjectButtonAndSelector()
    {
        var obj = UiKit.Inactive("own", rect: true);
        var button = obj.AddComponent<Button>();
        var selector = obj.AddComponent<Selector>();
        var enabler = obj.AddComponent<GOEnabler>();
        var buttonLock = obj.AddComponent<ButtonInteractable>();
        var selectorLock = obj.AddComponent<SelectorInteractable>();
        // The setup hook is called directly and the object stays inactive, so the references come
        // from that hook and not from enabling.
        foreach (var setup in new Engine.Content.IEditorSetup[] { enabler, buttonLock, selectorLock })
            setup.OnEditorSetup();
        Assert.Same(obj, enabler.Get<SceneObject>("m_Object"));
        Assert.Same(button, buttonLock.Get<Button>("m_Button"));
        Assert.Same(selector, selectorLock.Get<Selector>("m_Selector"));
    }
}
