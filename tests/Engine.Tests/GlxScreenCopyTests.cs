/*
 * Checks the two string tests behind GlxScreenCopy: whether a renderer name means software
 * drawing, and whether an extension list holds a given name. Both take null or empty text and
 * answer false.
 */
using TinyGarage.Engine.Raylib;

namespace TinyGarage.Engine.Tests;

/// <summary>When the desktop renderer puts only the changed parts of the back buffer on screen: Mesa's software
/// rasterisers offering the GLX copy, never a graphics card.</summary>
public sealed class GlxScreenCopyTests
{
    /// <summary>
    /// Finding a known word somewhere is not enough: the graphics card row mentioning LLVM and the
    /// virgl row mentioning llvmpipe must both be refused.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa DRI swrast", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("AMD Radeon RX 580 Series (polaris10, LLVM 15.0.6, DRM 3.49, 6.1.0)", false)]
    [InlineData("NVIDIA GeForce GTX 1060/PCIe/SSE2", false)]
    [InlineData("virgl (llvmpipe host)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_a_software_rasteriser_counts(string? renderer, bool software) =>
        Assert.Equal(software, GlxScreenCopy.IsSoftware(renderer));

    /// <summary>
    /// Names are separated by blanks or line breaks, and a longer name that merely contains the
    /// wanted one, before or after, does not match.
    /// </summary>
    [Theory]
    [InlineData("GLX_ARB_create_context GLX_MESA_copy_sub_buffer GLX_SGI_swap_control", true)]
    [InlineData("GLX_MESA_copy_sub_buffer", true)]
    [InlineData("  GLX_EXT_buffer_age \n GLX_MESA_copy_sub_buffer ", true)]
    [InlineData("GLX_MESA_copy_sub_buffer_extra GLX_EXT_buffer_age", false)]
    [InlineData("XGLX_MESA_copy_sub_buffer", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_extension_is_found_as_a_whole_word(string? extensions, bool found) =>
        Assert.Equal(found, GlxScreenCopy.HasExtension(extensions, "GLX_MESA_copy_sub_buffer"));
}
