// Element i of a vector array that arrives as a data texture: a sampler named after the property,
// one element per texel in rows of 1024 (an array shorter than a row is one row). Bit operations
// rather than division: software rasterisers divide integers one lane at a time.
vec4 arrayElement(sampler2D array, int i)
{
    return texelFetch(array, ivec2(i & 1023, i >> 10), 0);
}
