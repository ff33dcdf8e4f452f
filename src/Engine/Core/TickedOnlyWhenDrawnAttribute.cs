namespace HordeRunner.Engine.Core;

/// <summary>On a component whose frame tick only moves what is seen (a pickup's model turning): a world
/// that draws nothing (headless, the server's verifier) does not tick it at all, so hundreds of them
/// cost nothing there. Nothing the run depends on may change in such a tick.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class TickedOnlyWhenDrawnAttribute : Attribute { }
