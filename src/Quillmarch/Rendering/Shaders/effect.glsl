VARYING vec2 vPlace;
VARYING vec4 vColor;
flat VARYING vec2 vTile;

#ifdef VERTEX
layout(location = 0) in vec3 aPosition;
layout(location = 1) in vec3 aTexel;
layout(location = 2) in vec4 aColor;

void main() {
    gl_Position = uViewProjection * vec4(aPosition, 1.0);
    vPlace = aTexel.xy;
    vTile = vec2(mod(aTexel.z, 4.0), floor(aTexel.z / 4.0));
    vColor = aColor * clearness(distance(aPosition, uEye));
}
#else
uniform sampler2D uAtlas; // colour factor, white core, unused, cover

void main() {
    // Keeps clear of the neighbouring pictures.
    vec2 place = vec2(fract(vPlace.x), vPlace.y) * 0.988 + 0.006;
    vec4 texel = textureLod(uAtlas, (vTile + place) * 0.25, 0.0);
    float core = texel.g * max(vColor.r, max(vColor.g, vColor.b));
    oColor = vec4(vColor.rgb * texel.r + core, vColor.a * texel.a);
}
#endif
