/*
 * Checks when an AnimationController moves from one state to another and how fast its clip time
 * runs. A test builds a graph from JSON, sets parameters, steps the world and reads back the
 * state's name and time. Parameters are weighed only during a step, while Play moves a layer at
 * once, so the order of setting, stepping and checking matters throughout. Where a test depends on
 * landing on an exact time it steps by 0.125, which adds up without rounding in binary.
 */
using Duskblade.Engine.Animation;
using Duskblade.Engine.Logging;

namespace Duskblade.Tests.Engine.Animation;

public class AnimationTransitionTests
{
    /// <summary>
    /// A and B both wait for "Go", so a trigger that was not used up would send the character back
    /// and forth. C waits only for "Other", which leaves "Go" without a taker there.
    /// </summary>
    private static AnimationGraph PingPong() => AnimationTestKit.OneLayer(
        """[ { "name": "Go", "type": "trigger" }, { "name": "Other", "type": "trigger" } ]""",
        """[ { "name": "A", "length": 1, "loop": true }, { "name": "B", "length": 1, "loop": true }, { "name": "C", "length": 1, "loop": true } ]""",
        """
        [ { "from": "A", "to": "B", "conditions": [ { "parameter": "Go" } ] },
          { "from": "B", "to": "A", "conditions": [ { "parameter": "Go" } ] },
          { "from": "C", "to": "A", "conditions": [ { "parameter": "Other" } ] } ]
        """);

    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_it_fires()
    {
        var (world, c, _) = AnimationTestKit.Character(PingPong());
        var entered = new List<string>();
        // Notes each entry with its layer, because checking the current state alone would miss a
        // move away and back.
        c.OnStateEntered += (layer, name) => entered.Add($"{layer}:{name}");

        c.SetTrigger("Go");
        world.StepFrames(1);
        Assert.Equal("B", c.GetCurrentStateName());
        Assert.False(c.GetBool("Go"));
        world.StepFrames(5);                 // B -> A also waits for "Go": it was used up
        Assert.Equal("B", c.GetCurrentStateName());
        // One entry in six steps: the move to B happened once and nothing followed it.
        Assert.Equal(["0:B"], entered);
    }

    [Fact]
    public void A_trigger_no_transition_uses_stays_set_until_used_or_reset()
    {
        var (world, c, _) = AnimationTestKit.Character(PingPong());
        c.Play("C");
        c.SetTrigger("Go");                  // C has no transition on "Go"
        world.StepFrames(5);
        Assert.Equal("C", c.GetCurrentStateName());
        Assert.True(c.GetBool("Go"));

        // Play leaves the waiting trigger alone, so the next step can use it from A.
        c.Play("A");
        world.StepFrames(1);                 // now A -> B uses it
        Assert.Equal("B", c.GetCurrentStateName());
        Assert.False(c.GetBool("Go"));

        // B does have a transition on "Go", so only the reset before the step keeps it in place.
        c.SetTrigger("Go");
        c.ResetTrigger("Go");
        world.StepFrames(3);
        Assert.Equal("B", c.GetCurrentStateName());
    }

    [Fact]
    public void One_trigger_moves_every_layer_that_uses_it_in_the_same_step()
    {
        var (world, c, _) = AnimationTestKit.Character(AnimationGraph.Load(AnimationTestKit.SamplePath));
        world.StepFrames(3);
        // Layers 0 and 1 both wait for "Die". It may be cleared only after each layer has had its
        // turn in the step; clearing it at the first move would leave the face behind.
        c.SetTrigger("Die");
        world.StepFrames(1);
        Assert.Equal("Die", c.GetCurrentStateName(0));
        Assert.Equal("Dead", c.GetCurrentStateName(1));
        Assert.False(c.GetBool("Die"));
    }

    /// <summary>
    /// The "less" rows start from a default of 1 or 5, because 0 would meet the condition before
    /// the test sets anything. The row where a float equals the limit needs both sides as floats:
    /// 0.1f widened to double is about 0.1000000015, which is above the double 0.1.
    /// </summary>
    public static TheoryData<string, string, string, Action<AnimationController>, bool> Conditions => new()
    {
        // parameter declaration, condition, description, what the game sets, whether the move happens
        { """{ "name": "P", "type": "bool" }""", """{ "parameter": "P", "mode": "true" }""", "bool true, set", c => c.SetBool("P", true), true },
        { """{ "name": "P", "type": "bool" }""", """{ "parameter": "P", "mode": "true" }""", "bool true, unset", c => { }, false },
        { """{ "name": "P", "type": "bool", "default": true }""", """{ "parameter": "P", "mode": "false" }""", "bool false, cleared", c => c.SetBool("P", false), true },
        { """{ "name": "P", "type": "bool", "default": true }""", """{ "parameter": "P", "mode": "false" }""", "bool false, still true", c => { }, false },
        { """{ "name": "P", "type": "float" }""", """{ "parameter": "P", "mode": "greater", "value": 0.1 }""", "float above", c => c.SetFloat("P", 0.11f), true },
        { """{ "name": "P", "type": "float" }""", """{ "parameter": "P", "mode": "greater", "value": 0.1 }""", "float equal is not above", c => c.SetFloat("P", 0.1f), false },
        { """{ "name": "P", "type": "float", "default": 1 }""", """{ "parameter": "P", "mode": "less", "value": 0.1 }""", "float below", c => c.SetFloat("P", 0f), true },
        { """{ "name": "P", "type": "float", "default": 1 }""", """{ "parameter": "P", "mode": "less", "value": 0.1 }""", "float not below", c => c.SetFloat("P", 0.5f), false },
        { """{ "name": "P", "type": "int" }""", """{ "parameter": "P", "mode": "equals", "value": 2 }""", "int equal", c => c.SetInteger("P", 2), true },
        { """{ "name": "P", "type": "int" }""", """{ "parameter": "P", "mode": "equals", "value": 2 }""", "int different", c => c.SetInteger("P", 1), false },
        { """{ "name": "P", "type": "int" }""", """{ "parameter": "P", "mode": "notEqual", "value": 0 }""", "int not equal", c => c.SetInteger("P", -1), true },
        { """{ "name": "P", "type": "int" }""", """{ "parameter": "P", "mode": "notEqual", "value": 0 }""", "int equal to 0", c => { }, false },
        { """{ "name": "P", "type": "int" }""", """{ "parameter": "P", "mode": "greater", "value": 2 }""", "int above", c => c.SetInteger("P", 3), true },
        { """{ "name": "P", "type": "int" }""", """{ "parameter": "P", "mode": "greater", "value": 2 }""", "int equal is not above", c => c.SetInteger("P", 2), false },
        { """{ "name": "P", "type": "int", "default": 5 }""", """{ "parameter": "P", "mode": "less", "value": 2 }""", "int below", c => c.SetInteger("P", 1), true },
        { """{ "name": "P", "type": "int", "default": 5 }""", """{ "parameter": "P", "mode": "less", "value": 2 }""", "int not below", c => { }, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Conditions_on_bools_floats_and_ints(string parameter, string condition, string description, Action<AnimationController> set, bool moves)
    {
        // The only transition leads from A to B, so once made, a move cannot be undone before it
        // is checked. With $$ a single brace is plain JSON and a double one inserts a value.
        var g = AnimationTestKit.OneLayer($"[ {parameter} ]",
            """[ { "name": "A", "length": 1, "loop": true }, { "name": "B", "length": 1, "loop": true } ]""",
            $$"""[ { "from": "A", "to": "B", "conditions": [ {{condition}} ] } ]""");
        var (world, c, _) = AnimationTestKit.Character(g);
        // Two steps on the defaults show that the condition does not hold by itself, so a later
        // move is due to the action in the row.
        world.StepFrames(2);
        Assert.Equal("A", c.GetCurrentStateName());
        set(c);
        world.StepFrames(2);
        // The description serves only as the failure message that tells the rows apart.
        Assert.True(c.IsInState(moves ? "B" : "A"), description);
    }

    [Fact]
    public void All_conditions_of_a_transition_must_hold()
    {
        var g = AnimationTestKit.OneLayer(
            """[ { "name": "Go", "type": "trigger" }, { "name": "Ready", "type": "bool" } ]""",
            """[ { "name": "A", "length": 1, "loop": true }, { "name": "B", "length": 1, "loop": true } ]""",
            """[ { "from": "A", "to": "B", "conditions": [ { "parameter": "Go" }, { "parameter": "Ready", "mode": "true" } ] } ]""");
        var (world, c, _) = AnimationTestKit.Character(g);
        // The trigger is set while Ready is still false, and three steps give a transition that
        // weighs its conditions singly the chance to fire wrongly.
        c.SetTrigger("Go");
        world.StepFrames(3);
        Assert.Equal("A", c.GetCurrentStateName());
        Assert.True(c.GetBool("Go"), "a trigger of a transition that did not fire is kept");
        c.SetBool("Ready", true);
        // One step is enough, because the trigger set earlier is still waiting when Ready turns
        // true.
        world.StepFrames(1);
        Assert.Equal("B", c.GetCurrentStateName());
        Assert.False(c.GetBool("Go"));
    }

    [Fact]
    public void An_exit_time_holds_a_clip_that_does_not_loop_until_that_point()
    {
        // Next is true by default, so in the first half only the exit time can hold the move back.
        var g = AnimationTestKit.OneLayer("""[ { "name": "Next", "type": "bool", "default": true } ]""",
            """[ { "name": "A", "length": 1 }, { "name": "B", "length": 1, "loop": true } ]""",
            """[ { "from": "A", "to": "B", "exitTime": 0.8, "conditions": [ { "parameter": "Next", "mode": "true" } ] } ]""");
        var (world, c, _) = AnimationTestKit.Character(g);
        // Six steps reach 0.75, short of 0.8; the seventh reaches 0.875 and moves. The sums are
        // exact, so the time is compared without a tolerance.
        world.StepFrames(6, 0.125f);
        Assert.Equal("A", c.GetCurrentStateName());
        Assert.Equal(0.75f, c.GetCurrentNormalizedTime());
        world.StepFrames(1, 0.125f);
        Assert.Equal("B", c.GetCurrentStateName());

        // Past the exit point, the condition alone decides.
        var (w2, c2, _) = AnimationTestKit.Character(g);
        c2.SetBool("Next", false);
        // Twelve steps are 1.5 s, past the end of a clip that does not loop.
        w2.StepFrames(12, 0.125f);
        Assert.Equal("A", c2.GetCurrentStateName());
        // The exit point was passed long ago and still counts: it is a lower limit, not a moment
        // that can be missed.
        c2.SetBool("Next", true);
        w2.StepFrames(1, 0.125f);
        Assert.Equal("B", c2.GetCurrentStateName());
    }

    [Fact]
    public void An_exit_time_of_a_looping_clip_applies_in_each_loop()
    {
        // Next is false at first, so each half can choose where in the loop the condition comes
        // true.
        var g = AnimationTestKit.OneLayer("""[ { "name": "Next", "type": "bool" } ]""",
            """[ { "name": "A", "length": 1, "loop": true }, { "name": "B", "length": 1, "loop": true } ]""",
            """[ { "from": "A", "to": "B", "exitTime": 0.5, "conditions": [ { "parameter": "Next", "mode": "true" } ] } ]""");

        // Condition comes late in a loop, after its exit point: the move is at once.
        var (world, c, _) = AnimationTestKit.Character(g);
        world.StepFrames(6, 0.125f);          // 0.75
        c.SetBool("Next", true);
        // This step runs from 0.75 to 0.875 and does not cross 0.5 itself, so it is enough that
        // the loop is past its exit point.
        world.StepFrames(1, 0.125f);
        Assert.Equal("B", c.GetCurrentStateName());

        // Condition comes early in the second loop: it waits for that loop's exit point.
        var (w2, c2, _) = AnimationTestKit.Character(g);
        w2.StepFrames(9, 0.125f);             // 1.125
        c2.SetBool("Next", true);
        // Within the second loop this is 0.375, still short of 0.5. Comparing the running total
        // with the exit time would have moved at once, since 1.25 is already above 0.5.
        w2.StepFrames(2, 0.125f);             // 1.375
        Assert.Equal("A", c2.GetCurrentStateName());
        w2.StepFrames(1, 0.125f);             // 1.5
        Assert.Equal("B", c2.GetCurrentStateName());
    }

    [Fact]
    public void An_exit_time_of_1_on_a_looping_clip_moves_at_the_end_of_a_loop_even_in_a_long_step()
    {
        // The position within a loop wraps to 0 before it ever reads 1, so a plain comparison of
        // that position with an exit time of 1 could fail to fire.
        var g = AnimationTestKit.OneLayer("[]",
            """[ { "name": "A", "length": 1, "loop": true }, { "name": "B", "length": 1, "loop": true } ]""",
            """[ { "from": "A", "to": "B", "exitTime": 1.0 } ]""");
        var (world, c, _) = AnimationTestKit.Character(g);
        world.StepFrames(7, 0.125f);          // 0.875
        Assert.Equal("A", c.GetCurrentStateName());
        // After this step the position in the loop is 0.125, so the controller must notice that an
        // end was crossed in between and not look only at where it landed.
        world.Step(0.25f);                    // crosses 1.0, lands at 1.125
        Assert.Equal("B", c.GetCurrentStateName());
    }

    /// <summary>
    /// A's own transition on "Die" is listed first and leads to B, so Dead is reached from A only
    /// if the any-state transition takes precedence. The flag is spelled out by hand because C#
    /// writes a bool as "True", which is not valid JSON.
    /// </summary>
    private static AnimationGraph WithAnyState(bool toSelf) => AnimationTestKit.OneLayer(
        """[ { "name": "Go", "type": "trigger" }, { "name": "Die", "type": "trigger" } ]""",
        """[ { "name": "A", "length": 1, "loop": true }, { "name": "B", "length": 1, "loop": true }, { "name": "Dead", "length": 2 } ]""",
        $$"""
        [ { "from": "A", "to": "B", "conditions": [ { "parameter": "Die" } ] },
          { "from": "A", "to": "B", "conditions": [ { "parameter": "Go" } ] },
          { "from": "any", "to": "Dead", "conditions": [ { "parameter": "Die" } ], "canTransitionToSelf": {{(toSelf ? "true" : "false")}} } ]
        """);

    [Theory]
    [InlineData("A")]
    [InlineData("B")]
    public void An_any_state_transition_leaves_every_state_and_goes_before_the_states_own(string from)
    {
        // Started in A, two transitions want the same trigger and Dead must win. Started in B,
        // there is no transition of its own, so the any-state one is the only way out.
        var (world, c, _) = AnimationTestKit.Character(WithAnyState(toSelf: false));
        c.Play(from);
        world.StepFrames(2);
        c.SetTrigger("Die");
        world.StepFrames(1);
        Assert.Equal("Dead", c.GetCurrentStateName());
        // The trigger is used up by the any-state move as by any other.
        Assert.False(c.GetBool("Die"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_any_state_transition_restarts_its_own_target_only_when_allowed(bool toSelf)
    {
        var (world, c, _) = AnimationTestKit.Character(WithAnyState(toSelf));
        c.Play("Dead");
        // Puts the clip some way in, so that a restart at 0 can be told from playing on.
        world.StepFrames(30);
        float before = c.GetCurrentStateTime();
        c.SetTrigger("Die");
        world.StepFrames(1);
        Assert.Equal("Dead", c.GetCurrentStateName());
        // A restart shows as time 0, because the step that enters a state does not advance it.
        // When not allowed, the same step just plays the clip further.
        if (toSelf) Assert.Equal(0f, c.GetCurrentStateTime());
        else Assert.True(c.GetCurrentStateTime() > before);
    }

    [Fact]
    public void Time_scale_0_freezes_game_time_controllers_but_not_unscaled_ones()
    {
        var g = AnimationTestKit.OneLayer("""[ { "name": "Go", "type": "trigger" } ]""", """
            [ { "name": "A", "length": 1, "loop": true, "events": [ { "time": 0.5, "function": "Hit" } ] },
              { "name": "B", "length": 1, "loop": true } ]
            """, """[ { "from": "A", "to": "B", "conditions": [ { "parameter": "Go" } ] } ]""");
        // This controller keeps the default update mode; the menu below shares the graph and
        // differs only in running on unscaled time.
        var (world, game, gameRec) = AnimationTestKit.Character(g);
        var menuObj = world.CreateObject("Menu");
        var menu = menuObj.AddComponent<AnimationController>(c => { c.Graph = g; c.UpdateMode = UpdateMode.UnscaledTime; });
        // Has no Controller and so no times, which is enough for counting.
        var menuRec = menuObj.AddComponent<EventRecorder>();

        // Both clips reach 0.3, before the event at 0.5, so any hit counted later belongs to the
        // frozen stretch.
        world.StepFrames(6, 0.05f);
        world.Time.TimeScale = 0f;
        float frozenAt = game.GetCurrentStateTime();
        // Set on the game's controller alone and during the freeze: it must neither fire nor get
        // lost.
        game.SetTrigger("Go");
        world.StepFrames(40, 0.05f);

        // Compared exactly, since nothing may be added while the scale is 0.
        Assert.Equal(frozenAt, game.GetCurrentStateTime());
        Assert.Equal("A", game.GetCurrentStateName());
        Assert.Equal(0, gameRec.Count("Hit"));
        // 6 + 40 steps of 0.05 are 2.3 s, which passes the event at 0.5 and 1.5 but not at 2.5,
        // hence two hits.
        Assert.Equal(2.3f, menu.GetCurrentNormalizedTime(), 3);
        Assert.Equal(2, menuRec.Count("Hit"));

        world.Time.TimeScale = 1f;
        // The trigger set during the freeze is taken in the first step after it.
        world.StepFrames(1, 0.05f);
        Assert.Equal("B", game.GetCurrentStateName());
    }

    [Fact]
    public void Playback_speed_and_a_state_speed_parameter_scale_clip_time()
    {
        // The clip is 8 seconds long, so the 4 seconds reached below do not wrap and can be read
        // directly as a sum.
        var g = AnimationTestKit.OneLayer("""[ { "name": "Walk", "type": "float", "default": 1 } ]""",
            """[ { "name": "A", "length": 8, "loop": true, "speed": 0.5, "speedParameter": "Walk" } ]""");
        var (world, c, _) = AnimationTestKit.Character(g, speed: 2f);
        world.StepFrames(4, 0.25f);
        Assert.Equal(1f, c.GetCurrentStateTime(), 4);    // 1 s × 2 × 0.5 × 1
        c.SetFloat("Walk", 3f);
        world.StepFrames(4, 0.25f);
        Assert.Equal(4f, c.GetCurrentStateTime(), 4);    // + 1 s × 2 × 0.5 × 3
        // Speed 0 stops the clip where it stands and does not send it back to the start.
        c.Speed = 0f;
        world.StepFrames(4, 0.25f);
        Assert.Equal(4f, c.GetCurrentStateTime(), 4);
    }

    [Fact]
    public void A_disabled_controller_stands_still()
    {
        var (world, c, rec) = AnimationTestKit.Character(AnimationTestKit.OneLayer("[]",
            """[ { "name": "A", "length": 1, "loop": true, "events": [ { "time": 0.5, "function": "Hit" } ] } ]"""));
        // Nine steps reach 0.45, one step short of the event.
        world.StepFrames(9, 0.05f);
        c.Enabled = false;
        // These steps amount to 1 s, enough to pass the event if the controller were still
        // running.
        world.StepFrames(20, 0.05f);
        Assert.Equal(0.45f, c.GetCurrentStateTime(), 4);
        Assert.Equal(0, rec.Count("Hit"));
        c.Enabled = true;
        // A tenth step would land at about 0.5, where rounding decides whether the event is
        // passed; the second one takes the clip clearly beyond it. The count of 1 also shows that
        // the time spent disabled is not made up.
        world.StepFrames(2, 0.05f);
        Assert.Equal(1, rec.Count("Hit"));
    }

    [Fact]
    public void Unknown_parameters_and_wrong_types_warn_once_per_name_and_change_nothing()
    {
        var (world, c, _) = AnimationTestKit.Character(AnimationGraph.Load(AnimationTestKit.SamplePath));
        using var cap = Log.Capture();
        // Three rounds of the same mistakes show that the warnings are held back by name: nine
        // wrong calls give three lines.
        for (int i = 0; i < 3; i++)
        {
            c.SetTrigger("Crouch");               // the graph spells it "Crounch"
            c.SetFloat("AttackSplit", 1f);        // a bool
            // Reading an unknown int gives 0 and does not throw.
            Assert.Equal(0, c.GetInteger("Nothing"));
        }
        // The right setter still works for a name that was just used with the wrong type, and the
        // total of three shows that it adds no warning.
        c.SetBool("AttackSplit", true);
        world.StepFrames(1);

        var warnings = cap.Lines.Where(l => l.Kind == LogKind.Warning).Select(l => l.Text).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("'Crouch' does not exist"));
        Assert.Contains(warnings, w => w.Contains("'AttackSplit' is a bool, not a float"));
        Assert.Contains(warnings, w => w.Contains("'Nothing' does not exist"));
        Assert.Equal("Attack_01", c.GetCurrentStateName());
    }

    [Fact]
    public void The_swing_chain_runs_on_AttackSplit_with_the_events_clearing_it()
    {
        // The recorder clears "AttackSplit" in StartAttackAnimation, as the heroine does.
        var (world, c, rec) = AnimationTestKit.Character(AnimationGraph.Load(AnimationTestKit.SamplePath));
        var seen = new List<string>();
        // Only layer 0 is noted, so moves on the face layer cannot disturb the expected list.
        c.OnStateEntered += (layer, name) => { if (layer == 0) seen.Add(name); };

        c.SetBool("AttackSplit", true);
        world.StepFrames(1);
        Assert.Equal("Attack_01", c.GetCurrentStateName());
        // The step that enters Attack_01 leaves it at time 0, so its first event, which clears the
        // bool, needs a further step.
        world.StepFrames(2);
        Assert.False(c.GetBool("AttackSplit"));
        // Without this the exit to Attack_02 would find the bool cleared and the chain would end
        // after one swing.
        c.SetBool("AttackSplit", true);           // held button re-arms the next swing
        world.StepSeconds(3f);

        // The second swing clears the bool again and nobody sets it, so the chain ends in Idle.
        Assert.Equal(["Attack_01", "Attack_02", "Idle"], seen);
        // The ints tell the swings apart: each deals its damage once, in order.
        Assert.Equal([1, 2], rec.Calls.Where(x => x.Name == "StartDamageAnimation").Select(x => x.Arg!.Value));
        Assert.Equal(2, rec.Count("StartAttackAnimation"));
        Assert.Equal(1, rec.Count("FinishAttackAnimation"));  // the first swing was cut at 0.8, before its end event
    }

    [Fact]
    public void Play_moves_a_layer_at_once_and_unknown_states_warn()
    {
        var (world, c, _) = AnimationTestKit.Character(AnimationGraph.Load(AnimationTestKit.SamplePath));
        var seen = new List<(int, string)>();
        c.OnStateEntered += (l, n) => seen.Add((l, n));
        // No step follows: the state, its start time and the event are all there when Play
        // returns.
        c.Play("Angry", 1, 0.5f);
        Assert.Equal("Angry", c.GetCurrentStateName(1));
        Assert.Equal(0.5f, c.GetCurrentStateTime(1));
        using var cap = Log.Capture();
        c.Play("Sulk", 1);
        // The state exists but layer 7 does not, while the call before names a real layer and an
        // unknown state. Each gives its own warning and leaves the face as it was.
        c.Play("Idle", 7);
        Assert.Equal("Angry", c.GetCurrentStateName(1));
        Assert.Equal(2, cap.Lines.Count(l => l.Kind == LogKind.Warning));
        // A refused Play must not raise the event, so only the first call is listed.
        Assert.Equal([(1, "Angry")], seen);
        // Asking for a missing layer gives an empty name and not an exception. It comes after the
        // warnings are counted, so it does not affect that count.
        Assert.Equal("", c.GetCurrentStateName(7));
    }
}
