/*
 * Checks a router that raises one output event whenever one of its input events is raised. Make
 * builds the router on an inactive object and activates it after wiring, with registration tied
 * either to creation or to enabling. Tests count output raises and read callbackCount on the
 * inputs to see which registrations are held through disabling, enabling and destruction.
 */
using Engine;
using SOEvents;
using SOEvents.UI;

namespace Game.Tests.Events.Listeners;

public class EventRouterTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    private static (SceneObject owner, EventRouter router, SOEvent output, SOEvent[] inputs) Make(bool registerInAwake, int inputCount = 2)
    {
        var output = ConfigAsset.Create<SOEvent>();
        var inputs = Enumerable.Range(0, inputCount).Select(_ => ConfigAsset.Create<SOEvent>()).ToArray();
        var owner = new SceneObject("router");
        owner.SetActive(false);
        var router = owner.AddComponent<EventRouter>();
        // The fields must be in place before activation, because both registration modes read the
        // inputs and the output from then on.
        router.Set("m_RegisterInAwake", registerInAwake).Set("m_SingleTriggerResult", output).Set("m_MultipleTriggerInput", inputs);
        owner.SetActive(true);
        return (owner, router, output, inputs);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARaiseOfAnyInputRaisesTheOutputOnce(bool registerInAwake)
    {
        var (_, _, output, inputs) = Make(registerInAwake);
        int outputs = 0, inputRaises = 0;
        output.Register(() => outputs++);
        foreach (var input in inputs)
            input.Register(() => inputRaises++);

        inputs[0].Raise();
        inputs[1].Raise();
        Assert.Equal(2, outputs);

        // Raising the output directly leaves the input count at 2, so forwarding runs one way
        // only.
        output.Raise();
        Assert.Equal(2, inputRaises);
    }

    /// <summary>
    /// Bound at creation, the router still forwards while disabled, giving 1 output; bound on
    /// enable, it lets go of its inputs when disabled, giving 0.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void CreationModeStaysBoundWhileDisabled(bool registerInAwake, int outputsWhileDisabled)
    {
        var (owner, router, output, inputs) = Make(registerInAwake);
        int outputs = 0;
        output.Register(() => outputs++);

        router.enabled = false;
        inputs[0].Raise();
        Assert.Equal(outputsWhileDisabled, outputs);

        router.enabled = true;
        // Enabling again must not add a second registration to the one held since creation, or
        // each raise would be forwarded twice.
        Assert.Equal(1, inputs[0].callbackCount);

        // Destruction has to release the inputs in both modes, since the event assets live on
        // without the router.
        EngineObject.DestroyImmediate(owner);
        Assert.Equal(0, inputs[0].callbackCount);
        Assert.Equal(0, inputs[1].callbackCount);
    }

    [Fact]
    public void AnInputListedTwiceRaisesTheOutputTwice()
    {
        var output = ConfigAsset.Create<SOEvent>();
        var input = ConfigAsset.Create<SOEvent>();
        var owner = new SceneObject("router");
        owner.SetActive(false);
        // Registration is made per array entry, not per distinct event, so one raise of this input
        // runs the router twice.
        owner.AddComponent<EventRouter>().Set("m_SingleTriggerResult", output).Set("m_MultipleTriggerInput", new[] { input, input });
        owner.SetActive(true);
        int outputs = 0;
        output.Register(() => outputs++);
        input.Raise();
        Assert.Equal(2, outputs);
    }

    [Fact]
    public void ARouterWithoutAnOutputDoesNotRegister()
    {
        var input = ConfigAsset.Create<SOEvent>();
        var owner = new SceneObject("router");
        owner.SetActive(false);
        // The output is left unset; the router then logs and binds no input, so the later raise
        // has nothing to forward.
        owner.AddComponent<EventRouter>().Set("m_MultipleTriggerInput", new[] { input });
        using var capture = Log.Capture();
        owner.SetActive(true);
        Assert.Equal(0, input.callbackCount);
        input.Raise();
        Assert.Contains(capture.Lines, line => line.message.StartsWith("EventRouter::Register", StringComparison.Ordinal));
    }
}
