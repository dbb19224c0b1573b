using PlxBoard;

namespace PlxBoard.Tests;

public sealed class PlayerLocomotionTests
{
    private readonly PlxLocomotion _table = new();

    [Theory]
    // between the sectors ahead and right, between "Idle" and the slow rows
    [InlineData(45f, 0.3f, 1.5f, 0f, 0.5f, 0.5f, 0.5f)]
    // right, at full speed: the last row, body turned back to the path
    [InlineData(90f, 9f, 0.667f, -90f, 0f, 0f, 0f)]
    // behind-left, between "Right" and "FastForward" in both sectors
    [InlineData(200f, 7f, 0.562f, 115f, 20f / 90, 0.5f, 0.5f)]
    // exactly behind: sector 2 alone, between "Backward" and "Left"
    [InlineData(180f, 4.5f, 0.562f, -45f, 0f, 0.5f, 0.5f)]
    // a full turn past 360 wraps; above the top speed nothing is extrapolated
    [InlineData(360f + 90f, 12f, 0.667f, -90f, 0f, 0f, 0f)]
    [InlineData(360f, 0f, 2f, 0f, 0f, 0f, 0f)]
    public void Lookup_blends_sectors_by_direction_and_rows_by_speed(
        float _fDir, float _fSpeed, float _fLength, float _fRotate, float _fWDir, float _fWSpeed, float _fWSpeed2)
    {
        _table.get_param(_fDir, _fSpeed, out var length, out var rotate);
        Assert.Equal(_fLength, length, 3);
        Assert.Equal(_fRotate, rotate, 2);
        Assert.Equal(_fWDir, _table.m_fWDirection, 3);
        Assert.Equal(_fWSpeed, _table.m_fWSpeed, 3);
        Assert.Equal(_fWSpeed2, _table.m_fWSpeed2, 3);
    }

    [Fact]
    public void Table_rows_run_in_ascending_speed_from_idle()
    {
        Assert.Equal(6, _table.m_astlVMotionSet.Length);
        foreach (var rows in _table.m_astlVMotionSet)
        {
            Assert.Equal("Idle", rows[0].m_strName);
            Assert.Equal("FastForward", rows[^1].m_strName);
            Assert.True(rows.Zip(rows.Skip(1)).All(p => p.First.m_fSpeed < p.Second.m_fSpeed));
        }
    }
}
