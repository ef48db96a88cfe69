/*
 * Tests the floating text shown in play: it pops up to size, may rise, holds for its wait time,
 * and then vanishes unless told to stay. Text objects are pooled, so a finished one is inactive
 * rather than destroyed, and the second test checks that its next spawn is back at the template's
 * values.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Effects;
using Dashblade.Game.Scenes;
using Dashblade.Tests.Enemies;

namespace Dashblade.Tests.Effects;

public class InGameTextTests
{
    /// <summary>
    /// Spawns a text and overrides its settings before the first frame runs, so the whole animation
    /// uses them.
    /// </summary>
    static InGameText Make(float moveUpSpeed, float waitTime, bool stay)
    {
        var t = InGameText.Spawn(EnemySet.TextPrefab!, new Vector3(3, 2, 3))!;
        t.textMesh!.text = "X2 COMBO!";
        t.scaleUpTo = 0.1f;
        t.moveUpSpeed = moveUpSpeed;
        t.waitTime = waitTime;
        t.doNotAutoDestroy = stay;
        return t;
    }

    [Theory]
    // rise speed, stays after its wait
    [InlineData(0f, false)]
    [InlineData(4f, false)]
    [InlineData(0f, true)]
    [InlineData(2f, true)]
    public void TextPopsRisesHoldsAndVanishesUnlessToldToStay(float speed, bool stay)
    {
        using var host = GameHost.Headless();
        _ = new ArenaFixture(host);
        var t = Make(speed, 0.5f, stay);
        host.RunSeconds(0.3f);
        Assert.Equal(0.1f, t.transform.localScale.X, 4);
        // The text starts at height 2, so at speed 4 it should be near 2 + 4 * 0.3 = 3.2 after 0.3
        // s.
        Assert.Equal(2f + speed * 0.3f, t.transform.position.Y, 1);
        Assert.Equal(3f, t.transform.position.X, 4);
        host.RunSeconds(0.5f); // past 0.1 + 0.5 + 0.05
        if (stay)
        {
            // A staying text must keep its full size too, not just remain active.
            Assert.True(t.gameObject.activeInHierarchy);
            Assert.Equal(0.1f, t.transform.localScale.X, 4);
        }
        else Assert.False(t.gameObject.activeInHierarchy);
    }

    [Fact]
    public void ATextReusedFromThePoolStartsFromTheTemplateAgain()
    {
        using var host = GameHost.Headless();
        _ = new ArenaFixture(host);
        var first = Make(3f, 0.2f, false);
        first.textMesh!.color = new Dashblade.Engine.Rendering.Color(1, 0, 0, 1);
        // Half a second outlasts this text's pop, wait and vanishing: 0.1 + 0.2 + 0.05 = 0.35 s.
        host.RunSeconds(0.5f);
        Assert.False(first.gameObject.activeInHierarchy);
        var again = InGameText.Spawn(EnemySet.TextPrefab!, new Vector3(0, 2, 0))!;
        Assert.Same(first, again);
        // The first use set a wait of 0.2 and a rise of 3, so 1 and 0 can come only from a reset.
        Assert.Equal(1f, again.waitTime);
        Assert.Equal(0f, again.moveUpSpeed);
        Assert.Equal(Dashblade.Game.Art.SoulArt.SoulColor, again.textMesh!.color);
        // It must start below its full size of 0.1, so that the pop plays again.
        Assert.True(again.transform.localScale.X < 0.1f);
    }
}
