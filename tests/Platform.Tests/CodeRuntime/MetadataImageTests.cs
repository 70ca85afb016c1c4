/*
 * Feeds LoadMetadataForAOTAssembly a good image, the same one again, broken images and an
 * undefined mode, and checks the result code of each; the loader remembers accepted images, so the
 * order of calls matters.
 */
using Platform.CodeRuntime;

namespace Platform.Tests.CodeRuntime;

public class MetadataImageTests
{
    [Fact]
    public void Metadata_images_are_checked_and_answer_a_result_code()
    {
        // The xunit assembly serves as a real managed image; it must not have been loaded this way
        // earlier in the process, or the first call would not answer OK.
        var image = File.ReadAllBytes(typeof(Xunit.FactAttribute).Assembly.Location);
        Assert.Equal(LoadImageErrorCode.OK, Platform.CodeRuntime.CodeRuntime.LoadMetadataForAOTAssembly(image, HomologousImageMode.SuperSet));
        Assert.Equal(LoadImageErrorCode.HOMOLOGOUS_ASSEMBLY_HAS_LOADED, Platform.CodeRuntime.CodeRuntime.LoadMetadataForAOTAssembly(image, HomologousImageMode.SuperSet));
        Assert.Equal(LoadImageErrorCode.BAD_IMAGE_FORMAT, Platform.CodeRuntime.CodeRuntime.LoadMetadataForAOTAssembly(new byte[] { 1, 2, 3 }, HomologousImageMode.SuperSet));
        Assert.Equal(LoadImageErrorCode.BAD_IMAGE_FORMAT, Platform.CodeRuntime.CodeRuntime.LoadMetadataForAOTAssembly(image[..200], HomologousImageMode.SuperSet));
        Assert.Equal(LoadImageErrorCode.BAD_IMAGE_FORMAT, Platform.CodeRuntime.CodeRuntime.LoadMetadataForAOTAssembly(Array.Empty<byte>(), HomologousImageMode.SuperSet));
        // This image is already loaded, yet the answer is about the mode, so the mode is checked
        // before the repeat.
        Assert.Equal(LoadImageErrorCode.INVALID_HOMOLOGOUS_MODE, Platform.CodeRuntime.CodeRuntime.LoadMetadataForAOTAssembly(image, (HomologousImageMode)7));
    }
}
