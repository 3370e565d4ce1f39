using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Tests.Reels;

public class ReelAnimationTests
{
    private const double Tol = 0.02; // a frame and a bit

    [Fact]
    public void Without_a_stop_request_the_orders_go_out_at_0_9_1_3_and_1_7_s_and_reel_2_rests_last()
    {
        var rig = new ReelRig();
        rig.Spin();
        rig.RunTurn();

        Assert.Equal(0.9, rig.StopOrderAt[0]!.Value, Tol);
        Assert.Equal(1.3, rig.StopOrderAt[1]!.Value, Tol);
        Assert.Equal(1.7, rig.StopOrderAt[2]!.Value, Tol);

        double r0 = rig.RestAt[0]!.Value, r1 = rig.RestAt[1]!.Value, r2 = rig.RestAt[2]!.Value;
        Assert.True(r0 < r1 && r1 < r2, $"rests at {r0:0.000}, {r1:0.000}, {r2:0.000}");
        Assert.InRange(r1 - r0, 0.3, 0.5);
        Assert.InRange(r2 - r1, 0.3, 0.5);

        // The turning loop starts with the turn and ends when reel 2 lands.
        Assert.Equal([true, false], rig.Sound.Spin.Select(s => s.On));
        Assert.Equal(r2, rig.Sound.Spin[1].At, Tol);
        Assert.Equal(3, rig.Sound.Count("reel_stop"));
    }

    public static TheoryData<double, double[]> StopRequests => new()
    {
        // asked during the first quarter second: all three orders go out together at 0.25 s
        { 0.1, [0.25, 0.25, 0.25] },
        // asked while reel 1 counts down: its running 0.1 s step ends, then 1 and 2 go out together
        { 1.05, [0.9, 1.1, 1.1] },
    };

    [Theory]
    [MemberData(nameof(StopRequests))]
    public void A_stop_request_sends_the_remaining_orders_at_once_and_each_reel_still_stops_on_its_curve(double askAt, double[] expected)
    {
        var rig = new ReelRig();
        rig.Spin();
        bool asked = false;
        var angles = new List<float>[3] { new(), new(), new() };
        rig.RunTurn(each: () =>
        {
            if (!asked && rig.Now >= askAt - 1e-9)
            {
                rig.Reels.STOP_REELS();
                asked = true;
            }
            for (int r = 0; r < 3; r++) angles[r].Add(rig[r].RT_REEL.Angle);
        });

        for (int r = 0; r < 3; r++)
        {
            Assert.Equal(expected[r], rig.StopOrderAt[r]!.Value, Tol);
            // Stopped on a mark and on the drawn cell, after a stop that eased in over several frames.
            Assert.Equal(0f, ((rig[r].RT_REEL.Angle % 45f) + 45f) % 45f, 3);
            Assert.Equal(FixedMachine.Picture(rig.Machine.Cells[r + 3]), rig[r].RT_REEL.Pictures[ReelRig.FrontSlot(rig[r].RT_REEL)!.Value]);
        }
        // The turn only ends once all three are at rest, so the win is read from final pictures.
        Assert.True(rig.Reels.PARADOS);
        Assert.Equal(rig.RestAt.Max()!.Value, rig.Now, Tol + 0.05);
    }

    [Fact]
    public void A_suspense_turn_does_not_shake_reel_2_fades_its_lights_and_sounds_reel_stop_once_for_it()
    {
        var rig = new ReelRig();
        rig.Spin(suspense: true);
        float maxShake2 = 0, maxShake0 = 0, maxLight = 0;
        int reelStopsBeforeReel2Stop = -1;
        rig.RunTurn(each: () =>
        {
            maxShake2 = MathF.Max(maxShake2, MathF.Abs(rig[2].RT_VIBRAR.Position.X));
            maxShake0 = MathF.Max(maxShake0, MathF.Abs(rig[0].RT_VIBRAR.Position.X));
            maxLight = MathF.Max(maxLight, rig.Reels.luz_1.Color.A);
            if (reelStopsBeforeReel2Stop < 0 && rig.Sound.Count("suspense_reels") == 1)
                reelStopsBeforeReel2Stop = rig.Sound.Count("reel_stop");
        });
        // Let the closing fade finish.
        rig.Ctx.Scheduler.RunFor(0.5);

        Assert.Equal(0f, maxShake2);
        Assert.True(maxShake0 > 0.5f, "the normal reels shake while turning");
        Assert.Equal(2, reelStopsBeforeReel2Stop);
        Assert.Equal(3, rig.Sound.Count("reel_stop"));
        Assert.Equal(1, rig.Sound.Count("suspense_reels"));

        // The slow stop lasts about three seconds and the turning loop stops when it begins.
        Assert.InRange(rig.RestAt[2]!.Value - rig.StopOrderAt[2]!.Value, 2.8, 3.6);
        var suspenseAt = rig.Sound.Played.Single(p => p.Name == "suspense_reels").At;
        Assert.Contains(rig.Sound.Spin, s => !s.On && Math.Abs(s.At - suspenseAt) < 1e-9);

        Assert.Equal(1f, maxLight, 3);
        Assert.Equal(0f, rig.Reels.luz_1.Color.A, 3);
        Assert.Equal(0f, rig.Reels.luz_3.Color.A, 3);
        Assert.Equal(FixedMachine.Picture(rig.Machine.Cells[5]), rig[2].RT_REEL.Pictures[ReelRig.FrontSlot(rig[2].RT_REEL)!.Value]);
    }

    public static TheoryData<int[], int> Grids => new()
    {
        // middle layout on all three reels
        { [-1, -1, -1, 3, 4, 5, -1, -1, -1], 1 },
        // ends layout on reel 1 (top 6, bottom 2), the others middle
        { [-1, 6, -1, 0, -1, 5, -1, 2, -1], 2 },
        // ends layout on every reel
        { [1, 2, 3, -1, -1, -1, 4, 5, 6], 3 },
        // wild and bonus in the middle
        { [-1, -1, -1, 5, 5, 6], 4 },
    };

    /// <summary>What the player sees is what is paid: the drawn cells face the rows they were drawn for.</summary>
    [Theory]
    [MemberData(nameof(Grids))]
    public void The_pictures_at_rest_are_the_drawn_cells_and_the_ends_layout_rests_22_5_degrees_off_the_mark(int[] grid, int seed)
    {
        var rig = new ReelRig(seed);
        var cells = new int[9];
        Array.Fill(cells, -1);
        grid.CopyTo(cells, 0);
        rig.Machine.Cells = cells;

        // Two turns: the second starts from wherever the first came to rest.
        for (int turn = 0; turn < 2; turn++)
        {
            rig.Spin();
            rig.RunTurn();
            for (int r = 0; r < 3; r++)
            {
                var d = rig[r].RT_REEL;
                float offMark = ((d.Angle % 45f) + 45f) % 45f;
                if (cells[r + 3] == -1)
                {
                    Assert.Equal(22.5f, offMark, 3);
                    Assert.Null(ReelRig.FrontSlot(d)); // a gap in the middle row
                    Assert.Equal(FixedMachine.Picture(cells[r]), d.Pictures[ReelRig.SlotAtRim(d, 22.5f)!.Value]);
                    Assert.Equal(FixedMachine.Picture(cells[r + 6]), d.Pictures[ReelRig.SlotAtRim(d, -22.5f)!.Value]);
                    Assert.Equal(ReelRig.SlotAtRim(d, -22.5f), (int)rig[r].MISIMBOLO);
                }
                else
                {
                    Assert.Equal(0f, offMark, 3);
                    Assert.Equal(FixedMachine.Picture(cells[r + 3]), d.Pictures[ReelRig.FrontSlot(d)!.Value]);
                    Assert.Equal(ReelRig.FrontSlot(d), (int)rig[r].MISIMBOLO);
                }
            }
        }
    }

    [Theory]
    [InlineData(7, 1, 0)] // top-row cell on the last slot wraps round to slot 0
    [InlineData(3, 1, 4)]
    [InlineData(3, 0, 3)]
    [InlineData(0, 0, 0)]
    public void ILUMINAR_lights_the_result_slot_or_the_one_after_it_for_a_top_row_cell(int misimbolo, int line, int lit)
    {
        var rig = new ReelRig();
        rig[1].MISIMBOLO = misimbolo;
        rig.Reels.ILUMNINAR(1, line, true);

        Assert.Equal(lit, rig[1].iluminado);
        for (int i = 0; i < Drum.Faces; i++) Assert.Equal(i == lit, rig[1].RT_REEL.Lit[i]);
        Assert.DoesNotContain(true, rig[0].RT_REEL.Lit);
    }

    [Fact]
    public void Lighting_after_a_turn_marks_the_pictures_in_the_winning_rows_and_the_next_turn_unlights_every_one()
    {
        var rig = new ReelRig();
        rig.Machine.Cells = [2, -1, -1, -1, 4, 5, 3, -1, -1];
        rig.Spin();
        rig.RunTurn();

        rig.Reels.ILUMNINAR(0, 1, true); // reel 0, top row
        rig.Reels.ILUMNINAR(0, 0, true); // reel 0, bottom row
        rig.Reels.ILUMNINAR(1, 0, true);
        rig.Reels.ILUMNINAR(2, 0, true);
        var d0 = rig[0].RT_REEL;
        Assert.True(d0.Lit[ReelRig.SlotAtRim(d0, 22.5f)!.Value]);
        Assert.True(d0.Lit[ReelRig.SlotAtRim(d0, -22.5f)!.Value]);
        Assert.True(rig[1].RT_REEL.Lit[ReelRig.FrontSlot(rig[1].RT_REEL)!.Value]);
        Assert.Equal(4, Enumerable.Range(0, 3).Sum(r => rig[r].RT_REEL.Lit.Count(l => l)));

        rig.Spin();
        for (int r = 0; r < 3; r++) Assert.DoesNotContain(true, rig[r].RT_REEL.Lit);
        rig.RunTurn();
        for (int r = 0; r < 3; r++) Assert.DoesNotContain(true, rig[r].RT_REEL.Lit);
    }

    [Fact]
    public void A_drum_that_has_turned_for_hours_keeps_its_angle_small_and_still_lands_on_the_cells()
    {
        var rig = new ReelRig();
        foreach (var r in rig.Reels.CS_REEL_)
        {
            r.targetRotation = -36_000_045f; // about seven hours of turning
            r.RT_REEL.Angle = -r.targetRotation;
        }
        rig.Spin();
        rig.RunTurn();
        for (int r = 0; r < 3; r++)
        {
            Assert.InRange(rig[r].RT_REEL.Angle, 0f, 3000f);
            Assert.Equal(FixedMachine.Picture(rig.Machine.Cells[r + 3]), rig[r].RT_REEL.Pictures[ReelRig.FrontSlot(rig[r].RT_REEL)!.Value]);
        }
    }
}
