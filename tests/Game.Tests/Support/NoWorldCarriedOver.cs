using System.Reflection;
using Xunit.Sdk;

[assembly: HordeRunner.Game.Tests.Support.NoWorldCarriedOver]

namespace HordeRunner.Game.Tests.Support;

/// <summary>After every test its thread keeps no current world: the next test run on the same thread
/// (tests run side by side on a few threads) sets up its own world instead of writing into this one.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class NoWorldCarriedOver : BeforeAfterTestAttribute
{
    public override void After(MethodInfo methodUnderTest) => World.LeaveThread();
}
