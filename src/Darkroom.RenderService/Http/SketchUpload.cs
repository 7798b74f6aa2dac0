using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Net.Http.Headers;
using SkiaSharp;

namespace Darkroom.RenderService.Http;

/// <summary>Reads the one-part multipart upload of a sketch and decodes it, refusing anything else with an <see cref="ApiError"/>.</summary>
public static class SketchUpload
{
    /// <summary>The form field that carries the sketch file.</summary>
    public const string FieldName = "file";

    // Room for the multipart boundaries and part headers around the file itself.
    private const long EnvelopeBytes = 64 * 1024;

    /// <summary>The decoded sketch as unpremultiplied RGBA; the caller owns it.</summary>
    public static async Task<SKBitmap> ReadAsync(HttpRequest request, RenderServiceOptions options, CancellationToken cancel) =>
        Decode(await ReadFileAsync(request, options, cancel), options.MaxImageSide);

    /// <summary>The uploaded file's bytes, not yet decoded; <see cref="Decode"/> checks them.</summary>
    public static async Task<byte[]> ReadFileAsync(HttpRequest request, RenderServiceOptions options, CancellationToken cancel)
    {
        var tooLarge = new ApiError(StatusCodes.Status413PayloadTooLarge, $"the upload is over {DescribeBytes(options.MaxUploadBytes)}");
        if (request.ContentLength > options.MaxUploadBytes + EnvelopeBytes) throw tooLarge;
        if (request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = options.MaxUploadBytes + EnvelopeBytes;

        var boundary = Boundary(request.ContentType);
        var reader = new MultipartReader(boundary, request.Body);
        byte[]? file = null;
        var parts = 0;
        try
        {
            while (await reader.ReadNextSectionAsync(cancel) is { } section)
            {
                parts++;
                if (parts > 1) throw new ApiError(StatusCodes.Status400BadRequest, "the form must have exactly one part; it has more");
                if (section.ContentDisposition is null && section.ContentType is null)
                    throw new ApiError(StatusCodes.Status400BadRequest, "the form has no part named \"file\"");
                if (!ContentDispositionHeaderValue.TryParse(section.ContentDisposition, out var disposition)
                    || !disposition.DispositionType.Equals("form-data", StringComparison.OrdinalIgnoreCase)
                    || !string.Equals(HeaderUtilities.RemoveQuotes(disposition.Name).Value, FieldName, StringComparison.Ordinal))
                    throw new ApiError(StatusCodes.Status400BadRequest, "the form's part must be named \"file\"");
                file = await ReadCapped(section.Body, options.MaxUploadBytes, tooLarge, cancel);
            }
        }
        // First: the server's body limit is itself an IOException, and would otherwise read as a malformed form.
        catch (BadHttpRequestException error) when (error.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw tooLarge;
        }
        catch (IOException) when (!cancel.IsCancellationRequested)
        {
            throw new ApiError(StatusCodes.Status400BadRequest,
                parts == 0 ? "the form has no part named \"file\"" : "the multipart form is malformed");
        }
        // The reader's refusal of a bad part header (no colon, too many, too long) is the client's fault, not ours.
        catch (InvalidDataException)
        {
            throw new ApiError(StatusCodes.Status400BadRequest, "the multipart form is malformed");
        }
        return file ?? throw new ApiError(StatusCodes.Status400BadRequest, "the form has no part named \"file\"");
    }

    /// <summary>
    /// The sketch scaled down to fit <paramref name="side"/> × <paramref name="side"/> (the picture's size),
    /// so a queued job holds at most a picture's worth of pixels; smaller sketches are returned as they are.
    /// </summary>
    public static SKBitmap FitWithin(SKBitmap sketch, int side)
    {
        // Returns the same instance, so the caller must treat the argument as handed over in
        // either case.
        if (sketch.Width <= side && sketch.Height <= side) return sketch;
        // The smaller ratio keeps the proportions and fits both sides: for a side of 512, a 2000 ×
        // 1000 sketch scales by 0.256 to 512 × 256. At 4000 × 1 the height would round to 0, which
        // the lower bound of 1 prevents.
        var scale = Math.Min((float)side / sketch.Width, (float)side / sketch.Height);
        var size = new SKImageInfo(Math.Max(1, (int)MathF.Round(sketch.Width * scale)), Math.Max(1, (int)MathF.Round(sketch.Height * scale)),
            SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var smaller = sketch.Resize(size, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        // Disposed before the result is checked, so the large bitmap is released even when scaling
        // fails and yields null.
        sketch.Dispose();
        return smaller ?? throw new ApiError(StatusCodes.Status422UnprocessableEntity, "the image cannot be scaled");
    }

    /// <summary>A file already accepted by a front end, read into the sketch a job runs on (decoded and fitted to the picture).</summary>
    public static SKBitmap ReadAccepted(byte[] file) => FitWithin(Decode(file, int.MaxValue), Pictures.PictureMaker.PictureSize);

    /// <summary>Decodes JPEG or PNG bytes no larger than <paramref name="maxSide"/> on either side.</summary>
    public static SKBitmap Decode(byte[] file, int maxSide)
    {
        // Tested first because SKCodec also reads other formats, which would otherwise be
        // accepted.
        if (!IsJpeg(file) && !IsPng(file))
            throw new ApiError(StatusCodes.Status415UnsupportedMediaType, "the file is not a JPEG or PNG image");
        using var data = SKData.CreateCopy(file);
        using var codec = SKCodec.Create(data)
            ?? throw new ApiError(StatusCodes.Status422UnprocessableEntity, "the image cannot be decoded");
        // The dimensions come from the image header, before pixels are decoded. A small file can
        // declare a huge picture, and at 4 bytes a pixel 10,000 × 10,000 would need 400 MB, so the
        // limit has to be checked before the bitmap is created.
        var size = codec.Info;
        if (size.Width > maxSide || size.Height > maxSide)
            throw new ApiError(StatusCodes.Status422UnprocessableEntity,
                $"the image is {size.Width} × {size.Height}; the largest accepted is {maxSide} × {maxSide}");
        if (size.Width < 1 || size.Height < 1)
            throw new ApiError(StatusCodes.Status422UnprocessableEntity, "the image is empty");

        var bitmap = new SKBitmap(new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var result = codec.GetPixels(bitmap.Info, bitmap.GetPixels());
        // IncompleteInput means the file is cut short; the part that could be decoded is kept and
        // accepted as the sketch.
        if (result is SKCodecResult.Success or SKCodecResult.IncompleteInput) return bitmap;
        bitmap.Dispose();
        throw new ApiError(StatusCodes.Status422UnprocessableEntity, "the image cannot be decoded");
    }

    private static bool IsJpeg(byte[] file) => file.Length > 3 && file[0] == 0xFF && file[1] == 0xD8 && file[2] == 0xFF;

    /// <summary>
    /// The eight-byte PNG signature; a shorter file simply does not match.
    /// </summary>
    private static bool IsPng(byte[] file) => file.AsSpan().StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

    private static string Boundary(string? contentType)
    {
        // A missing Content-Type fails to parse and gets 415 as well, while a multipart type
        // without a boundary gets 400 below.
        if (!MediaTypeHeaderValue.TryParse(contentType, out var media)
            || !string.Equals(media.MediaType.Value, "multipart/form-data", StringComparison.OrdinalIgnoreCase))
            throw new ApiError(StatusCodes.Status415UnsupportedMediaType, "the body must be multipart/form-data with one part named \"file\"");
        var boundary = HeaderUtilities.RemoveQuotes(media.Boundary).Value;
        if (string.IsNullOrEmpty(boundary) || boundary.Length > 200)
            throw new ApiError(StatusCodes.Status400BadRequest, "the multipart form has no usable boundary");
        return boundary;
    }

    private static async Task<byte[]> ReadCapped(Stream body, long cap, ApiError tooLarge, CancellationToken cancel)
    {
        using var copy = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = await body.ReadAsync(buffer, cancel)) > 0)
        {
            // Checked before the bytes are stored, so the copy never grows past the cap; a file of
            // exactly the cap passes.
            if (copy.Length + read > cap) throw tooLarge;
            copy.Write(buffer, 0, read);
        }
        return copy.ToArray();
    }

    /// <summary>
    /// Whole mebibytes read as "8 MB" for 8,388,608; other values are given in bytes, such as
    /// "1500000 bytes".
    /// </summary>
    private static string DescribeBytes(long bytes) =>
        bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MB" : $"{bytes} bytes";
}
