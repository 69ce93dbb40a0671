/*
 * Tests sending a message by method name to the components of one object. Receiver and
 * OtherReceiver declare the same names with different parameters, and their Got lists show which
 * methods were chosen and with what argument. The remaining tests cover a name nobody handles and
 * a receiver that throws.
 */
using Engine.Core;
using Engine.Headless;

namespace Engine.Tests.Core;

public sealed class SendMessageTests
{
    [Fact]
    public void CallsTheNamedMethodOnEveryComponentOfTheObjectOnly()
    {
        using var host = HeadlessHost.Start();
        var obj = new SceneObject("obj");
        var child = new SceneObject("child");
        child.Transform.SetParent(obj.Transform);
        var a = obj.AddComponent<Receiver>();
        var b = obj.AddComponent<OtherReceiver>();
        var c = child.AddComponent<Receiver>();

        obj.SendMessage("Ping");
        // Sending through one component reaches its siblings too, which is why b also records
        // Hit:5.
        a.SendMessage("Hit", 5);
        // A string does not fit Receiver's int parameter, so that component is passed over without
        // an error, while the object parameter of OtherReceiver accepts it.
        obj.SendMessage("Hit", "not an int", SendMessageOptions.DontRequireReceiver);
        // Reaches the private Greet on Receiver with the argument, and the parameterless Greet on
        // OtherReceiver without it.
        obj.SendMessage("Greet", "x");

        Assert.Equal(["Ping", "Hit:5", "Greet:x"], a.Got);
        Assert.Equal(["Ping", "Hit:5", "Hit:not an int", "Greet"], b.Got);
        // The child has a matching Ping and Hit, so its empty list shows that messages do not
        // travel down the hierarchy.
        Assert.Empty(c.Got);
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(SendMessageOptions.RequireReceiver, true)]
    [InlineData(SendMessageOptions.DontRequireReceiver, false)]
    public void AMissingReceiverIsAnErrorOnlyWhenRequired(SendMessageOptions options, bool expectError)
    {
        using var host = HeadlessHost.Start();
        var obj = new SceneObject("obj");
        obj.AddComponent<Receiver>();
        obj.SendMessage("Nobody", null, options);
        Assert.Equal(expectError, Log.HasCaptured(LogLevel.Error, "Nobody"));
    }

    [Fact]
    public void AThrowingReceiverIsLoggedAndTheOthersStillGetTheMessage()
    {
        using var host = HeadlessHost.Start();
        var obj = new SceneObject("obj");
        // Added before the Receiver so that the exception comes first and the later component
        // shows whether delivery went on.
        obj.AddComponent<Thrower>();
        var after = obj.AddComponent<Receiver>();
        obj.SendMessage("Ping");
        Assert.Equal(["Ping"], after.Got);
        Assert.True(Log.HasCaptured(LogLevel.Error, "ping failed"));
    }

    private sealed class Receiver : Component
    {
        public List<string> Got { get; } = [];

        public void Ping() => Got.Add("Ping");

        public void Hit(int amount) => Got.Add("Hit:" + amount);

        private void Greet(string who) => Got.Add("Greet:" + who);
    }

    private sealed class OtherReceiver : Component
    {
        public List<string> Got { get; } = [];

        public void Ping() => Got.Add("Ping");

        public void Hit(object amount) => Got.Add("Hit:" + amount);

        /// <summary>
        /// Competes with the overload above; its text must not appear when an argument is sent.
        /// </summary>
        public void Hit() => Got.Add("Hit (no arg)");

        public void Greet() => Got.Add("Greet");
    }

    private sealed class Thrower : Component
    {
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "reached by name on the component")]
        public void Ping() => throw new InvalidOperationException("ping failed");
    }
}
