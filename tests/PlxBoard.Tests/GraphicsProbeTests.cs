/*
 * Checks how GraphicsProbe decides that drawing will be done in software. The environment lookup
 * and the GPU check are passed in as functions, so the result does not depend on the machine
 * running the tests.
 */
using Host.Raylib;

namespace PlxBoard.Tests;

public class GraphicsProbeTests
{
    /// <summary>
    /// The last row names a hardware driver but has no GPU, and software is still expected. The row
    /// with " true " shows that blanks around the value do not matter.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData(null, null, false, true)]
    [InlineData("1", null, true, true)]
    [InlineData(" true ", null, true, true)]
    [InlineData("0", null, true, false)]
    [InlineData(null, "llvmpipe", true, true)]
    [InlineData(null, "softpipe", true, true)]
    [InlineData(null, "iris", true, false)]
    [InlineData("0", "radeonsi", false, true)]
    public void SoftwareIsExpectedWhenMesaIsToldSoOrNoGpuIsThere(string? always, string? driver, bool gpu, bool software)
    {
        // Any other variable reads as unset.
        string? Env(string name) => name switch
        {
            "LIBGL_ALWAYS_SOFTWARE" => always,
            "GALLIUM_DRIVER" => driver,
            _ => null,
        };
        Assert.Equal(software, GraphicsProbe.SoftwareExpected(Env, () => gpu));
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6700 XT (radeonsi, navi22, LLVM 15.0.6)", false)]
    public void SoftwareRenderersAreKnownByName(string renderer, bool software) =>
        Assert.Equal(software, GraphicsProbe.IsSoftwareName(renderer));
}
