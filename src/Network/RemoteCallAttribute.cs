namespace Wobblepot.Network;

/// <summary>
/// Marks a component method that other clients may run by name through a remote call. The
/// arguments must match the call's; a last parameter of type <see cref="MessageInfo"/> receives
/// the sender.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class RemoteCallAttribute : Attribute { }
